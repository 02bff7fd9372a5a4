namespace Game.Battle;

/// <summary>The phase of the poison effect of the world-6 ring that the battle event "DestoryW6PoisonFx" carries.</summary>
public enum PoisonFxType
{
    None = 0,
    Start = 1,
    Instant = 2,
    Fade = 3,
}

namespace Game.Battle;

// The hero's changes of form: ghost and avatar, and back.
public static partial class BattleUtil
{
    public static void ChangeActorToGhost(ActorPlayer actorPlayer) => actorPlayer.isGhost = true;
}

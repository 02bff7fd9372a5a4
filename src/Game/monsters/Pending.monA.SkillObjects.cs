namespace Game.SkillObjects;

// stand-in until skill objects land

/// <summary>The world-7 earthquake (stand-in): only the room it shakes, which the shake listeners read from the
/// payload of "World7Shake".</summary>
public class World7Shake
{
    public MapRoom? mapRoom;
}

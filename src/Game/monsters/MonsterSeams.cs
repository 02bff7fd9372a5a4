using Game.Battle;

namespace Game.Monsters;

// Stand-ins for the boss behaviours and the boss-linked monsters until they land: each kind is an inert monster that
// only takes part in the base update, so rooms can hold every kind the tables name.

/// <summary>A monster kind (stand-in: inert).</summary>
public class FireSlimeBoss : ActorMonster
{
}

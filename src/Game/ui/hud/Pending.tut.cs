using Engine;

namespace Game.Dungeon;

// stand-in until the dungeon's door lock lands: the tutorial only plays its animation states.

/// <summary>The lock art of a room door (stand-in): its animation.</summary>
public sealed class DoorLock : Behaviour
{
    public Animator? animator;

    protected override void OnCreated() => animator ??= Node.GetComponent<Animator>();
}

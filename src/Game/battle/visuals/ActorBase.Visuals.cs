namespace Game.Battle;

// Drawing-only bookkeeping of an actor's body swaps; never part of the simulation.
public partial class ActorBase
{
    /// <summary>Body swaps asked for and the newest one put on, so a model that arrives late cannot undo a newer one.</summary>
    internal int bodySwapsAsked;
    internal int bodySwapsDone;

    /// <summary>The element orbs' layout when it came before the body.</summary>
    internal Engine.Layout? pendingOrbs;
}

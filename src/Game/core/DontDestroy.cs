using Engine;

namespace Game.Core;

/// <summary>Marks the object that carries it to survive scene loads, from the moment it is created.</summary>
public sealed class DontDestroy : Behaviour
{
    protected override void OnCreated() => EngineHost.DontDestroyOnLoad(Node);
}

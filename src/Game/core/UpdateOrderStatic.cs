namespace Game.Core;

/// <summary>Sets the sprite's drawing order from its height once, when it starts.</summary>
public sealed class UpdateOrderStatic : UpdateOrderBase
{
}

using Engine;
using Game.Battle;

namespace Game.UI.Social;

// Stand-in for the emoji display until the social screens land.

/// <summary>Shows an emoji over an actor (stand-in): keeps the binding.</summary>
public sealed class EmojiShowItem : Behaviour
{
    public ActorBase? actor;
    public uint emojiId;

    public void SetData(ActorBase actor, uint emojiId)
    {
        this.actor = actor;
        this.emojiId = emojiId;
    }
}

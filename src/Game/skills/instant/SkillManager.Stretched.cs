using Engine;

namespace Game.Skills;

public static partial class SkillManager
{
    /// <summary>A one-shot effect at a logic position that the caller sets up on arrival (drawing only), shown even
    /// when the skill that asked for it is gone by then.</summary>
    internal static void ShowEffectThen(string resName, FixVector2 position, float destoryTime, Action<Node> setUp)
    {
        // Apart, so that with drawing off no closure is made for the callback.
        if (Resources() is { } resources)
        {
            ShowEffectThen(resources, resName, position, destoryTime, setUp);
        }
    }

    private static void ShowEffectThen(ResourceManager resources, string resName, FixVector2 position, float destoryTime, Action<Node> setUp) =>
        resources.LoadEffect(resName, template =>
        {
            if (template != null)
            {
                var node = Place(template, position);
                setUp(node);
                Expire(node, destoryTime);
            }
        });
}

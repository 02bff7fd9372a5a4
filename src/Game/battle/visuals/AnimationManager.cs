using Engine;

namespace Game.Battle;

/// <summary>The animation controller of an actor body: every animation player found in the body plays the same state.</summary>
/// <remarks>Drawing only: the simulation calls it, it never feeds back.</remarks>
public sealed class AnimationManager : Behaviour
{
    public readonly List<Animator> animator = [];

    /// <summary>Set when the body is destroyed.</summary>
    public bool isDestory;

    /// <summary>Only the first player's sprite is drawn; the others only drive their states.</summary>
    protected override void OnCreated()
    {
        animator.Clear();
        animator.AddRange(Node.GetComponentsInChildren<Animator>(true));
        for (var i = 1; i < animator.Count; i++)
        {
            var sprite = animator[i].Node.GetComponent<SpriteRenderer>();
            if (sprite != null)
            {
                sprite.Enabled = false;
            }
        }
    }

    protected override void OnDestroyed() => isDestory = true;

    /// <summary>Every present player cross-fades to the state at once.</summary>
    public void Play(string name)
    {
        if (isDestory || animator.Count == 0)
        {
            return;
        }

        foreach (var player in animator)
        {
            if (Component.IsDead(player))
            {
                continue;
            }

            player.Play(name);
        }
    }

    public void SetSpeed(float value)
    {
        foreach (var player in animator)
        {
            if (!Component.IsDead(player))
            {
                player.Speed = value;
            }
        }
    }
}

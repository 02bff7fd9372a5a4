using Engine;

namespace Game.Core;

/// <summary>Plays clips by name on one audio source, loading each clip through the resource loader on first use.</summary>
/// <remarks>Main thread only; a clip that arrives on a later frame starts then. The shell's audio owns the players; the
/// simulation's skills and burning items hold theirs, so the type lives at the base. The two ways to start a clip
/// can be overridden, so that a stand-in player can hear what the game asks for without loading anything.</remarks>
public class AudioPlayer : Behaviour
{
    public AudioSource audioSource = null!;

    /// <summary>A clip load started by this player is under way.</summary>
    public bool loading;

    /// <summary>The loop flag of the queued request.</summary>
    public bool loopType;

    /// <summary>The clip of the queued request; empty when none is queued.</summary>
    public string audioResName = "";

    /// <summary>Plays the clip now from its start; an empty name stops the player (a load under way still plays when it arrives).</summary>
    public virtual void Play(string? resName, bool loop)
    {
        audioResName = "";
        if (string.IsNullOrEmpty(resName))
        {
            loading = false;
            audioSource.Stop();
            return;
        }

        LoadAndPlay(resName, loop);
    }

    /// <summary>Queues the clip to start on the first rendered frame at which the player is idle; replaces a queued one.</summary>
    public virtual void Play2(string? resName, bool loop)
    {
        loopType = loop;
        audioResName = resName ?? "";
    }

    public void Stop()
    {
        audioSource.Stop();
        audioSource.Loop = false;
    }

    /// <summary>Enables or disables the source; a disabled source is silent and reports not playing.</summary>
    public void SetActive(bool on) => audioSource.Enabled = on;

    protected override void OnFrame()
    {
        if (loading || audioResName.Length == 0 || IsDead(audioSource) || audioSource.IsPlaying)
        {
            return;
        }

        LoadAndPlay(audioResName, loopType);
        audioResName = "";
    }

    private void LoadAndPlay(string resName, bool loop)
    {
        loading = true;
        audioSource.Loop = loop;
        ResourceManager.Instance!.LoadSound(resName, clip =>
        {
            if (IsDead(audioSource))
            {
                return;
            }

            // A clip the sound bundle lacks arrives as none: nothing plays and the load is over.
            audioSource.Clip = clip;
            audioSource.Play();
            loading = false;
        });
    }
}

/*
 * Plays a fixed cut-scene as one coroutine, StartAI, which OnStart launches once when the tutorial
 * script activates the node. The scene is timed by StepWaits: each effect, pose or glide is
 * started and the next wait gives it time to show. Its lasting results come late: the water
 * element leaves the hero, milestone 9 is reported, GuideEnd is dispatched to GuideNpc, and the
 * node destroys itself. That last order matters, because GuideNpc's script is waiting for this
 * node to be gone.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Skills;

namespace Game.UI.Hud;

/// <summary>The tutorial's shadow figure: rushes the hero, takes the water element and vanishes, which ends the
/// tutorial.</summary>
/// <remarks>Main thread only, engine time; inactive until the tutorial script activates it, and it destroys its own
/// object at the end. Apart from taking the element off the hero (the tutorial is single-player) it is drawing only.</remarks>
public sealed class GuideShadow : Behaviour
{
    /// <summary>The waits between the steps of <see cref="StartAI"/>, in engine seconds; 4.5 s in all.</summary>
    public static readonly float[] StepWaits = [0.5f, 0.3f, 0.3f, 0.2f, 0.2f, 0.3f, 0.2f, 0.3f, 0.3f, 0.2f, 0.2f, 0.3f, 0.3f, 0.3f, 0.3f, 0.3f];

    /// <summary>
    /// Length of each glide, in seconds. The waits between two glides of the body add up to more
    /// than this: the first pair, 0.2 and 0.2, leaves 0.1 seconds to spare, so a glide has ended
    /// before the next starts.
    /// </summary>
    private const float Glide = 0.3f;
    private const float PuffSeconds = 2f;
    private const uint Water = 2;

    public string appearEffect = "ItemFX_teleportIn";
    public string disappearEffect = "ItemFX_teleportOut";
    public string slashEffect = "";
    public string hitEffect = "";
    public string amazingEffect = "";
    public string lifeEffect = "Gain_Elem";
    public Node? guideNpc;
    [BindNode] public Node body = null!;
    /// <summary>
    /// Where the final glide ends; movePos is where the shadow stops first and where it reappears
    /// after vanishing.
    /// </summary>
    public Vector3 initPos;
    public Vector3 movePos;
    public AnimationManager? animationManager;

    /// <summary>
    /// Keeps a second OnStart from running the scene twice, which would take the element and report
    /// the milestone again.
    /// </summary>
    private bool started;

    protected override void OnCreated() => animationManager = Node.GetComponent<AnimationManager>();

    /// <summary>
    /// The scene's own music plays while the shadow is shown, and OnHidden switches to another
    /// track.
    /// </summary>
    protected override void OnShown() => Music("1002");

    protected override void OnHidden() => Music("1004");

    protected override void OnStart()
    {
        if (!started)
        {
            started = true;
            StartRoutine(StartAI());
        }
    }

    private static void Music(string id)
    {
        if (AudioManager.Instance is { } audio)
        {
            audio.musicAudioPlayer.Play(AudioManager.GetAudioName(uint.Parse(id, System.Globalization.CultureInfo.InvariantCulture)), true);
        }
    }

    /// <summary>Faces right for a positive x, left for a negative one; zero leaves it.</summary>
    public void UpdateDirect(Vector2 value)
    {
        if (value.X > 0)
        {
            Node.LocalEulerAngles = Vector3.Zero;
        }
        else if (value.X < 0)
        {
            Node.LocalEulerAngles = new Vector3(0, 180, 0);
        }
    }

    private void Play(string state) => animationManager?.Play(state);

    private Vector2 Here => new(Node.Position.X, Node.Position.Y);

    public IEnumerator StartAI()
    {
        // The hero and his node are fetched once, but the two helpers below read his position on
        // each call, so effects and the attack follow him if he moves. A missing hero, or a
        // destroyed node for HeroDrawn, gives the zero point.
        var hero = GameData.battlePlayer;
        var heroNode = hero?.drawnObject;
        Vector2 HeroDrawn() => heroNode is { IsDestroyed: false } ? new Vector2(heroNode.Position.X, heroNode.Position.Y) : Vector2.Zero;
        Vector2 HeroLogic() => hero != null ? new Vector2((float)hero.logicPosition.x, (float)hero.logicPosition.y) : Vector2.Zero;
        var camera = CameraManager.Instance;

        UpdateDirect(HeroDrawn() - Here);
        if (camera != null)
        {
            // The camera's own movement is off for the first wait so that it does not work against
            // the shake.
            camera.canCameraMove = false;
            (camera.trans as Node)?.ShakePosition(0.5f, 0.3f, 10, 90f, false, true);
        }

        yield return new WaitForSeconds(StepWaits[0]);
        if (camera != null)
        {
            camera.canCameraMove = true;
        }

        SkillManager.ShowEffect(Here, appearEffect, PuffSeconds);
        yield return new WaitForSeconds(StepWaits[1]);
        body.SetActive(true);
        yield return new WaitForSeconds(StepWaits[2]);
        Play(AnimationName.Run);
        Node.TweenPosition(movePos, Glide);
        UpdateDirect(new Vector2(movePos.X, movePos.Y) - Here);
        yield return new WaitForSeconds(StepWaits[3]);
        Play(AnimationName.Idle);
        yield return new WaitForSeconds(StepWaits[4]);
        EventSystem.DispatchEvent(EventType.ShowDialogue, ShowDialogueData.Close);
        Play("Skill_Attack1");
        // Aims 0.2 units short of the hero, on the shadow's side: with the hero at (5, 3) and the
        // shadow at (8, 3) the target is (5.2, 3). When both stand on the same spot the offset is
        // zero, because normalizing a zero vector gives NaN.
        var toShadow = Here - HeroDrawn();
        var target = HeroDrawn() + (toShadow == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(toShadow) * 0.2f);
        SkillManager.ShowEffect(Node, slashEffect, PuffSeconds);
        Node.TweenPosition(new Vector3(target, Node.Position.Z), Glide);
        yield return new WaitForSeconds(StepWaits[5]);
        SkillManager.ShowEffect(HeroLogic(), hitEffect, PuffSeconds);
        yield return new WaitForSeconds(StepWaits[6]);
        Play(AnimationName.Idle);
        yield return new WaitForSeconds(StepWaits[7]);
        UpdateDirect(new Vector2(movePos.X, movePos.Y) - Here);
        yield return new WaitForSeconds(StepWaits[8]);
        SkillManager.ShowEffect(guideNpc, amazingEffect, 1f);
        SkillManager.ShowEffect(heroNode, amazingEffect, 1f);
        yield return new WaitForSeconds(StepWaits[9]);
        // Filled by the load callback, so it stays null when nothing is drawn or the template is
        // missing; the check after the wait covers that. The callback also makes sure that this
        // node still exists, since the effect flies towards it.
        Node? life = null;
        if (SkillManager.Drawing)
        {
            ResourceManager.Instance?.LoadEffect(lifeEffect, template =>
            {
                if (template != null && !Node.IsDestroyed)
                {
                    life = SkillManager.Place(template, HeroLogic());
                    life.TweenPosition(Node.Position + new Vector3(0, 0.3f, 0), Glide);
                }
            });
        }

        yield return new WaitForSeconds(StepWaits[10]);
        if (life != null)
        {
            EngineHost.Destroy(life);
        }

        // The element is removed whether or not the effect was drawn, and before UpdateElement is
        // dispatched, so that listeners see the new list.
        if (hero != null)
        {
            hero.battleData.elements.Remove(Water);
        }

        EventSystem.DispatchEvent(EventType.UpdateElement);
        GuideNpc.Milestone(9);
        Play("Disappear");
        yield return new WaitForSeconds(StepWaits[11]);
        body.SetActive(false);
        SkillManager.ShowEffect(Here, disappearEffect, PuffSeconds);
        // The jump to movePos happens while the body is hidden, between the vanishing and
        // appearing effects.
        Node.Position = movePos;
        yield return new WaitForSeconds(StepWaits[12]);
        body.SetActive(true);
        Play(AnimationName.Idle);
        SkillManager.ShowEffect(Here, appearEffect, PuffSeconds);
        yield return new WaitForSeconds(StepWaits[13]);
        Play(AnimationName.Run);
        Node.TweenPosition(initPos, Glide);
        Play("Disappear");
        yield return new WaitForSeconds(StepWaits[14]);
        body.SetActive(false);
        SkillManager.ShowEffect(Here, disappearEffect, PuffSeconds);
        yield return new WaitForSeconds(StepWaits[15]);
        // Sent while this node still exists; GuideNpc answers by showing the exit and freeing the
        // hero.
        EventSystem.DispatchEvent(EventType.UpdateGuideStep, GuideStepEnum.GuideEnd);
        if (hero != null)
        {
            // The tutorial script had pointed the camera at this shadow, so it needs a new target
            // before the node goes.
            camera?.SetTarget(hero);
        }

        // Ends the wait in GuideNpc.StartGuide, which then sends the hero to the exit.
        EngineHost.Destroy(Node);
    }
}

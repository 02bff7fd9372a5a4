using System.Numerics;
using Engine;

namespace Game.Battle;

/// <summary>Builds the drawn side of simulated objects: actor bodies with their head bars, element orbs and player
/// tags, drop bodies, and body swaps.</summary>
/// <remarks>
/// It only loads assets and wires drawn objects to their simulated owners; it never changes simulation state. Every
/// step after a load request runs when the asset arrives, on the main thread. With drawing off nothing is requested.
/// </remarks>
public static class VisualFactory
{
    /// <summary>The tag hangs this far below the body's origin.</summary>
    private const float TagDrop = 0.04f;

    /// <summary>Builds an actor's body at pos and everything that hangs on it; the callback gets the body.</summary>
    public static void CreateAcotr(ActorBase actorBase, Vector2 pos, Action<Node>? actionCallback)
    {
        var resources = Resources();
        if (resources == null)
        {
            return;
        }

        var data = actorBase.battleData;
        var resName = DressCFG.items.TryGetValue(TableKey.Of(data.dressId), out var dress) ? dress.ResName : data.cfgVo?.ResName ?? "";
        resources.LoadAvatar(resName, template =>
        {
            if (template == null || actorBase.isRemove)
            {
                return;
            }

            var body = template.Instantiate(Presentation.InterfaceRoot?.scene);
            body.LocalPosition = new Vector3(pos, 0f);
            body.LocalEulerAngles = Vector3.Zero;
            Attach(actorBase, body);
            actorBase.LoadAssetsComplete();
            actionCallback?.Invoke(body);
        });

        var isHero = data.cfgVo?.Type == (uint)ActorType.Player;
        if (LogicMode.isMultPlayer && isHero)
        {
            resources.LoadMainIcon2("UI_MPRoleTag_" + data.multFlagIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), sprite =>
            {
                if (actorBase.drawnObject is not { IsDestroyed: false } body)
                {
                    return;
                }

                var tag = new Node("MultiTag", body);
                var renderer = tag.AddComponent<SpriteRenderer>();
                renderer.Sprite = sprite;
                renderer.SortingLayer = "TerrainSurfaceEffect";
                tag.LocalPosition = new Vector3(0f, -TagDrop, 0f);
                tag.AddComponent<UnmirroredTag>();
                Log.Info($"Match: the hero of player {data.uid} carries the tag \"{sprite?.Name}\"");
            });
        }

        if (actorBase is ActorPlayer && data.uid == Session.Current.userId)
        {
            resources.LoadGUI("HeadSkill", template =>
            {
                if (template == null || actorBase.isRemove)
                {
                    return;
                }

                // The orbs hang on the body; when they come first they wait for it.
                actorBase.drawing.pendingOrbs = template;
                if (actorBase.drawnObject is { IsDestroyed: false } body)
                {
                    AttachOrbs(actorBase, body);
                }
            });
        }

        resources.LoadGUI(isHero ? "PlayerHeadBar" : "ActorHeadBar", template =>
        {
            if (template == null || actorBase.isRemove)
            {
                return;
            }

            var bar = template.Instantiate(Presentation.InterfaceRoot?.scene).GetComponent<HeadBar>();
            if (bar == null)
            {
                return;
            }

            actorBase.headBar = bar;
            bar.SetTarget(actorBase.drawnObject);
            if (bar is PlayerHeadBar heroBar)
            {
                var other = data.uid != Session.Current.userId;
                heroBar.ShowOtherPlayerParts(other);
                actorBase.UpdateHp();
                actorBase.UpdateEnergy();
                if (GameData.gameMode == VlPb.GameMode.Roguelike)
                {
                    actorBase.UpdateLevel(data.level);
                }

                if (LogicMode.isMultPlayer)
                {
                    heroBar.SetName(data.nickName ?? "");
                }
            }
            else
            {
                actorBase.UpdateHp();
            }
        });
    }

    /// <summary>Makes an already built body the actor's body; the head bar and the orbs follow it. The old body is
    /// not destroyed here.</summary>
    public static void ChangeBody(ActorBase actorBase, Node body)
    {
        Attach(actorBase, body);
        if (actorBase is ActorPlayer && actorBase.headSkill is { } orbs)
        {
            orbs.SetTarget(body.FindDeep("SkillPos"));
            orbs.Node.SetParent(body);
            orbs.Node.LocalPosition = Vector3.Zero;
        }
    }

    /// <summary>The actor takes over another drawn object (a town character's body): <see cref="ChangeBody"/>, under
    /// the name the town's characters know it by.</summary>
    public static void ChangeGameObject(ActorBase actorBase, Node body) => ChangeBody(actorBase, body);

    /// <summary>Loads a model and, when it arrives and the actor is still in the run, makes a copy of it the actor's
    /// body in place of the old one; the element orbs are hidden over a creature and shown over the costume.</summary>
    /// <remarks>Of two swaps in flight, a model that arrives after a newer one has been put on is dropped; swaps that
    /// arrive in the order they were asked both happen.</remarks>
    public static void SwapBody(ActorBase actorBase, string resName, bool showOrbs)
    {
        var resources = Resources();
        if (resources == null)
        {
            return;
        }

        var ticket = ++actorBase.drawing.bodySwapsAsked;
        resources.LoadAvatar(resName, template =>
        {
            if (template == null || actorBase.isRemove || ticket < actorBase.drawing.bodySwapsDone)
            {
                return;
            }

            actorBase.drawing.bodySwapsDone = ticket;
            var old = actorBase.drawnObject;
            var body = template.Instantiate(old?.Parent ?? Presentation.InterfaceRoot?.scene);
            body.LocalPosition = old?.LocalPosition ?? Vector3.Zero;
            SwapVisual(actorBase, body, showOrbs);
        });
    }

    /// <summary>Makes a new body the actor's in place of the old one, which is destroyed; the element orbs move over
    /// to the new body (rather than going with the old one), hidden or shown.</summary>
    public static void SwapVisual(ActorBase actorBase, Node body, bool showOrbs)
    {
        var orbs = actorBase.headSkill;
        orbs?.Node.SetParent(Presentation.InterfaceRoot?.scene);
        orbs?.Node.SetActive(showOrbs);
        if (actorBase.drawnObject is { } old && !ReferenceEquals(old, body))
        {
            EngineHost.Destroy(old);
        }

        ChangeBody(actorBase, body);
    }

    /// <summary>The camera follows the controlled hero's new body, moving there smoothly; nothing without drawing.</summary>
    public static void FollowHeroBody(Node? body)
    {
        if (GameData.RunRender && EngineHost.Current != null)
        {
            Presentation.CameraRig?.SetTarget(body, false);
        }
    }

    /// <summary>An item asset as a drop's body, with an optional effect attached.</summary>
    public static void CreateDropItem(LogicObject drop, string resName, FixVector2 pos, string effect) =>
        Resources()?.LoadItem(resName, template =>
        {
            if (template == null || drop.isRemove)
            {
                return;
            }

            drop.drawnObject = Place(template, pos);
            AttachEffect(drop, effect);
        });

    /// <summary>An effect asset as a drop's body.</summary>
    public static void CreateDropItem2(LogicObject drop, string resName, FixVector2 pos) =>
        Resources()?.LoadEffect(resName, template =>
        {
            if (template != null && !drop.isRemove)
            {
                drop.drawnObject = Place(template, pos);
            }
        });

    /// <summary>An item icon as a drop's body, drawn in order of its height on screen and placed by the drop itself.</summary>
    /// <summary>The largest side, in world units, of an item icon lying on the floor.</summary>
    public const float DropIconSize = 0.3f;

    public static void CreateDropIcon(LogicObject drop, string iconName, FixVector2 pos, string effect) =>
        Resources()?.LoadItemIcon(iconName, sprite =>
        {
            if (drop.isRemove)
            {
                return;
            }

            var body = new Node(iconName, Presentation.InterfaceRoot?.scene);
            var renderer = body.AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            renderer.SortingLayer = "Scene";

            // An icon is painted for the interface; on the floor it lies no larger than a cell and a half, so that
            // it does not hide the hero who walks up to take it.
            // (The drawn object's own scale is the drop's logic scale, set every frame.)
            if (sprite is { PixelsPerUnit: > 0f } && Math.Max(sprite.Rect.Width, sprite.Rect.Height) / sprite.PixelsPerUnit is var size and > DropIconSize)
            {
                renderer.Size = new Vector2(sprite.Rect.Width, sprite.Rect.Height) / sprite.PixelsPerUnit * (DropIconSize / size);
            }

            SpriteDrawing.Of(renderer);
            body.AddComponent<UpdateOrderDynamic>();
            drop.drawnObject = body;
            AttachEffect(drop, effect);
        });

    /// <summary>The resource loader when drawing is on and an engine runs; none otherwise.</summary>
    private static ResourceManager? Resources() => GameData.RunRender && EngineHost.Current != null ? ResourceManager.Instance : null;

    /// <summary>A copy of a model at a logic position (z 0), unturned, in the scene.</summary>
    public static Node Place(Layout template, FixVector2 pos)
    {
        var body = template.Instantiate(Presentation.InterfaceRoot?.scene);
        body.LocalPosition = new Vector3((float)pos.x, (float)pos.y, 0f);
        body.LocalEulerAngles = Vector3.Zero;
        return body;
    }

    private static void AttachEffect(LogicObject drop, string effect)
    {
        if (string.IsNullOrEmpty(effect))
        {
            return;
        }

        Resources()?.LoadEffect(effect, template =>
        {
            if (template != null && !drop.isRemove && drop.drawnObject is { IsDestroyed: false } body)
            {
                template.Instantiate(body);
            }
        });
    }

    private static void AttachOrbs(ActorBase actorBase, Node body)
    {
        var template = actorBase.drawing.pendingOrbs!;
        actorBase.drawing.pendingOrbs = null;
        var made = template.Instantiate(body);
        ShowThroughMasks(actorBase, made);
        var orbs = made.GetComponent<HeadSkill>();
        actorBase.headSkill = orbs;
        orbs?.SetTarget(body.FindDeep("SkillPos"));
    }

    /// <summary>Wires a body to its actor: drawn object, animation controller, sprite, stun anchor, and the head bar.</summary>
    private static void Attach(ActorBase actorBase, Node body)
    {
        actorBase.drawnObject = body;
        actorBase.animationManager = body.GetComponent<AnimationManager>() ?? body.AddComponent<AnimationManager>();
        var sprite = body.GetComponentInChildren<SpriteRenderer>(true);
        actorBase.spriteRenderer = sprite == null ? null : SpriteDrawing.Of(sprite);
        actorBase.dizzyPos = body.FindDeep("Dizzy");
        actorBase.headBar?.SetTarget(body);
        if (actorBase.drawing.pendingOrbs != null)
        {
            AttachOrbs(actorBase, body);
        }

        ShowThroughMasks(actorBase, body);
    }

    /// <summary>A hero in the doorway of a room nobody has entered yet, or in a room the others left, is drawn whole:
    /// the rooms' masks hide the rooms, never the players (their bodies and the orbs over them).</summary>
    private static void ShowThroughMasks(ActorBase actorBase, Node body)
    {
        if (actorBase is not ActorPlayer)
        {
            return;
        }

        foreach (var part in body.GetComponentsInChildren<SpriteRenderer>(true))
        {
            part.ThroughCover = true;
        }
    }
}

/// <summary>The sprite of a drawn object as simulated objects and draw-order components tint and sort it.</summary>
public sealed class SpriteDrawing : Behaviour, ISpriteDrawing
{
    private SpriteRenderer? renderer;

    public int SortingOrder
    {
        get => Renderer?.SortingOrder ?? 0;
        set
        {
            if (Renderer != null)
            {
                Renderer.SortingOrder = value;
            }
        }
    }

    private SpriteRenderer? Renderer => renderer ??= Node.GetComponent<SpriteRenderer>();

    /// <summary>The drawing of a sprite renderer's node, added on first use.</summary>
    public static SpriteDrawing Of(SpriteRenderer sprite) =>
        sprite.Node.GetComponent<SpriteDrawing>() ?? sprite.Node.AddComponent<SpriteDrawing>();

    public void SetColor(float r, float g, float b, float a)
    {
        if (Renderer != null)
        {
            Renderer.Color = new Color(r, g, b, a);
        }
    }
}

/// <summary>Keeps a marker that hangs on a hero's body readable: the body turns about its vertical axis to face left
/// (its drawing mirrors), and the marker turns back by as much, after the body has been placed for the frame.</summary>
public sealed class UnmirroredTag : Behaviour
{
    protected override void OnLateFrame() => Keep();

    /// <summary>Turns the marker back by its body's turn about the vertical axis.</summary>
    public void Keep()
    {
        if (Node.Parent is { } body)
        {
            Node.LocalEulerAngles = new Vector3(0f, -body.LocalEulerAngles.Y, 0f);
        }
    }
}

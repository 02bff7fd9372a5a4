/*
 * Steps one fist through a loop of three states, once per UpdateLogic call: Move tracks a hero's
 * height, Attack rushes sideways to the caster's x, Back slides out to the starting x. SetData has
 * to come first, because the step reads caster and originPos. The fists are linked through
 * otherWorld2BossHand: the main one picks a hero and passes the pick on, and a strike by either
 * sends both back. State changes go through SetHandStatus, which keeps timer, collider and trail
 * in step. UpdateRenderPosition only draws and feeds nothing back into the logic.
 */
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.SceneObjects;
using Game.SkillObjects;
using Game.Skills;

namespace Game.Monsters;

/// <summary>What a world-2 boss fist is doing.</summary>
public enum World2BossHandStatus
{
    Move = 0,
    Attack = 1,
    Back = 2,
}

/// <summary>One of the world-2 boss's two fists: it follows a hero's row, rushes toward the boss to clap with the
/// other fist, hurts what it touches on the way, and slides back out. Not an actor: it cannot be hurt.</summary>
public class World2BossHand : BaseObject
{
    // Single-precision constants: every peer steps the fists by the same raw amounts.
    private static readonly Fix64 BackStep = Fix64.FromSingle(0.02f);
    /// <summary>
    /// Distance per logic step: a rush crosses 1 unit in about 25 steps, and the return at BackStep
    /// takes about 50.
    /// </summary>
    private static readonly Fix64 AttackStep = Fix64.FromSingle(0.04f);
    private static readonly Fix64 FollowStep = Fix64.FromSingle(0.01f);
    private static readonly Fix64 ClapReach = Fix64.FromSingle(0.1f);
    private static readonly Fix64 SearchInterval = Fix64.FromSingle(1f);
    private static readonly Fix64 StatusHold = 2;
    private static readonly Fix64 Size = Fix64.FromDouble(0.2);
    private const int SinkCells = 8;
    private const int SearchCells = 12;

    /// <summary>The drawn arm: how far outward of the midpoint it sits, and its thickness.</summary>
    private const float ArmOutward = 0.27f;
    private const float ArmHeight = 0.38f;

    public World2BossHand? otherWorld2BossHand;
    /// <summary>
    /// Sets the direction of sideways motion: true rushes toward larger x and returns toward
    /// smaller x, false mirrors both.
    /// </summary>
    public bool isMainHand;
    public ActorBase? caster;
    public SkillLevelVo? skillLevelVo;
    public ActorBase? actorTarget;
    /// <summary>
    /// Hand-off slot written by the main fist. The other fist takes it over only once its own
    /// actorTarget is null, so a new pick cannot replace a hero it is still following.
    /// </summary>
    public ActorBase? actorTarget_;
    public Fix64 moveTime;
    public Fix64 findTargetTime;
    public World2BossHandStatus bossHandStatus;

    /// <summary>Drawing only: the trail shown except while rushing, and the arm, detached from the fist, stretched
    /// between the fist's start and the fist.</summary>
    public Node? moveEffect;
    public SpriteRenderer? handRender;

    public void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 pos, bool isMainHand)
    {
        this.caster = caster;
        this.skillLevelVo = skillLevelVo;
        this.isMainHand = isMainHand;
        SetPosition(pos);
        layer = LayerType.Bullet;
        m_collider2DBase = new Collider2DBase(ColliderType.Rect, this);
        m_collider2DBase.SetSize(Size, Size, Fix64.Zero, Fix64.Zero);
        m_collider2DBase.UpdatePos();
        m_collider2DBase.enable = false;
        originPos = pos;
        LoadAssets();
    }

    public void LoadAssets()
    {
        if (!GameData.RunRender || EngineHost.Current == null)
        {
            return;
        }

        ResourceManager.Instance?.LoadAvatar("Boss/" + (isMainHand ? "World2_BossHand_Left" : "World2_BossHand_Right"), prefab =>
        {
            // The load may finish after the fist has been removed, and placing the body then would
            // draw a fist that no longer exists.
            if (prefab == null || isRemove)
            {
                return;
            }

            var body = SkillManager.Place(prefab, logicPosition);
            drawnObject = body;
            moveEffect = body.FindDeep("MoveEffect");
            if (body.FindDeep("Hand_Parts")?.GetComponent<SpriteRenderer>() is { } arm)
            {
                // Moved beside the body so that the arm does not travel with the fist;
                // UpdateRenderPosition places and stretches it instead.
                arm.Node.SetParent(body.Parent);
                arm.Node.LocalPosition = new Vector3((float)originPos.x, (float)originPos.y, 0f);
                arm.Size = Vector2.Zero;
                handRender = arm;
            }
        });
    }

    /// <summary>The drawn fist as every object; then the arm: in Move it follows the fist's height, otherwise it spans
    /// from the fist's start to the fist (drawing only).</summary>
    public override void UpdateRenderPosition(float interpolation)
    {
        base.UpdateRenderPosition(interpolation);
        if (handRender is not { Node: { IsDestroyed: false } arm } render || drawnObject is not { IsDestroyed: false } body)
        {
            return;
        }

        var fist = body.LocalPosition;
        var at = arm.LocalPosition;
        if (bossHandStatus == World2BossHandStatus.Move)
        {
            arm.LocalPosition = at with { Y = fist.Y };
            return;
        }

        // For a main fist that started at x 2 and is now at 5, the width is 2 - 5 = -3 and the
        // middle 3.5 - 0.27 = 3.23. The width is negative whenever a fist is inward of its start.
        var start = (float)originPos.x;
        var width = isMainHand ? start - fist.X : fist.X - start;
        var middle = ((start + fist.X) / 2f) + (isMainHand ? -ArmOutward : ArmOutward);
        arm.LocalPosition = at with { X = middle };
        render.Size = new Vector2(width, ArmHeight);
    }

    public override void Kill()
    {
        base.Kill();
        // The arm is no longer a child of the body, so it needs its own removal.
        EngineHost.Destroy(handRender?.Node);
        handRender = null;
    }

    /// <summary>Changes status and restarts the 2 s hold; the collider is on only while attacking.</summary>
    public void SetHandStatus(World2BossHandStatus status)
    {
        bossHandStatus = status;
        // Every change restarts the hold, but only Move reads it. The wait before a rush therefore
        // counts from the return to Move, and time spent searching for a hero is part of it.
        moveTime = GameData.gameLogicRunTime + StatusHold;
        if (m_collider2DBase != null)
        {
            m_collider2DBase.enable = status == World2BossHandStatus.Attack;
        }

        if (moveEffect is { IsDestroyed: false } trail)
        {
            trail.SetActive(status != World2BossHandStatus.Attack);
        }
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        var x = logicPosition.x;
        var y = logicPosition.y;
        var bossX = caster!.logicPosition.x;
        switch (bossHandStatus)
        {
            case World2BossHandStatus.Back:
                // Stops on the first step at or past the start, so the fist can rest up to one
                // BackStep outside originPos.x; the position is not snapped.
                if (isMainHand ? x > originPos.x : x < originPos.x)
                {
                    logicPosition = new FixVector2(isMainHand ? x - BackStep : x + BackStep, y);
                }
                else
                {
                    SetHandStatus(World2BossHandStatus.Move);
                }

                break;
            case World2BossHandStatus.Attack:
                // The reach is tested before moving, so the last step may pass it: with the boss
                // at 5, a main fist at 4.88 moves to 4.92 and claps on the next step, as 4.92 is
                // not below 4.9.
                if (isMainHand ? x < bossX - ClapReach : x > bossX + ClapReach)
                {
                    logicPosition = new FixVector2(isMainHand ? x + AttackStep : x - AttackStep, y);
                }
                else
                {
                    actorTarget = null;
                    SetHandStatus(World2BossHandStatus.Back);
                    ShowHit(new FixVector2(bossX, y));
                }

                break;
            default:
                Follow();
                break;
        }
    }

    private void Follow()
    {
        if (actorTarget != null)
        {
            var floor = originPos.y - (SinkCells * MapManager.textSize);
            var y = logicPosition.y;
            // Tested before this step's move, so the fist may dip below the floor for one step. It
            // is then put back exactly on the floor and loses its hero, which makes a new pick
            // necessary.
            if (y < floor)
            {
                actorTarget = null;
                logicPosition = new FixVector2(logicPosition.x, floor);
                return;
            }

            var ty = actorTarget.logicPosition.y;
            // Heights within one FollowStep count as level. Without this band the fist would
            // jitter around the hero's row: at 1.000 it stays put for a hero at 1.005 but climbs
            // to 1.010 for one at 1.050.
            if (y > ty + FollowStep)
            {
                y -= FollowStep;
            }
            else if (y < ty - FollowStep)
            {
                y += FollowStep;
            }

            logicPosition = new FixVector2(logicPosition.x, y);
            // Attack changes only x, so the height reached here is the row of the whole rush.
            if (GameData.gameLogicRunTime > moveTime)
            {
                SetHandStatus(World2BossHandStatus.Attack);
            }

            return;
        }

        if (!isMainHand)
        {
            if (actorTarget_ != null)
            {
                actorTarget = actorTarget_;
                actorTarget_ = null;
            }

            return;
        }

        if (!BossSteps.Due(ref findTargetTime, SearchInterval))
        {
            return;
        }

        var reach = SearchCells * MapManager.textSize;
        var candidates = new List<ActorBase>();
        foreach (var hero in BossSteps.Heroes())
        {
            // Range is measured from the boss, not from the fist, and a hero exactly at the reach
            // is left out.
            if (FixVector2.Distance(hero.logicPosition, caster!.logicPosition) < reach && !hero.battleData.isDead && !hero.battleData.isImmune)
            {
                candidates.Add(hero);
            }
        }

        // With no candidates nothing is drawn from SRandom, and the null is passed on as well,
        // clearing any pick still waiting in the other fist.
        var target = candidates.Count > 0 ? candidates[SRandom.Range(0, candidates.Count)] : null;
        actorTarget = target;
        if (otherWorld2BossHand != null)
        {
            otherWorld2BossHand.actorTarget_ = target;
        }
    }

    /// <summary>A strike while rushing: breaks the boss's shield, hurts a hero the fist record may hit, smashes shield
    /// walls and falling ice; then both fists go back.</summary>
    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        // Also limits a rush to one strike: the first accepted contact sets Back, and later ones
        // end here.
        if (bossHandStatus != World2BossHandStatus.Attack)
        {
            return;
        }

        switch (collider2DBase.logicObject)
        {
            // Matched before the general actor case, so touching the boss breaks its shield
            // without reaching CanDamage or ReduceHp.
            case World2Boss boss:
                boss.ShieldBreak();
                break;
            case ActorBase actor:
                if (!BattleUtil.CanDamage(caster!, actor, skillLevelVo!))
                {
                    // A hero who may not be hurt does not stop the rush; the fist passes through
                    // and can still strike something else.
                    return;
                }

                actor.ReduceHp(caster!, skillLevelVo!, FixVector2.Zero, Fix64.Zero);
                break;
            case ShieldWall wall:
                wall.Kill();
                break;
            case DropIce ice:
                ice.Break();
                break;
            default:
                return;
        }

        ShowHit(logicPosition);
        // Unlike a finished clap, a strike keeps actorTarget, so after sliding back the fist
        // follows the same hero without a new search.
        SetHandStatus(World2BossHandStatus.Back);
        otherWorld2BossHand?.SetHandStatus(World2BossHandStatus.Back);
    }

    private static void ShowHit(FixVector2 at)
    {
        if (GameData.RunRender)
        {
            SkillManager.ShowEffect("W2BossFistHit", at, 2);
        }
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("isMainHand", isMainHand);
        // Heroes are written through IndexOf rather than as references. The arm and trail are left
        // out because no logic step depends on them.
        writer.Add("actorTarget", RunStateWriter.IndexOf(actorTarget));
        writer.Add("actorTarget_", RunStateWriter.IndexOf(actorTarget_));
        writer.Add("moveTime", moveTime);
        writer.Add("findTargetTime", findTargetTime);
        writer.Add("bossHandStatus", (long)bossHandStatus);
    }
}

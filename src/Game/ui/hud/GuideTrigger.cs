using Engine;
using Game.Battle;
using Game.Dungeon;

namespace Game.UI.Hud;

/// <summary>The step a tutorial floor area reports, and the payload of "UpdateGuideStep".</summary>
public enum GuideStepEnum
{
    None = 0,
    KillOverWall = 1,
    PickUpEarthWall = 2,
    FireWall = 3,
    FireWallTrigger = 4,
    PassFire = 5,
    DoorTrigger = 6,
    DoorLock = 7,
    OpenDoor = 8,
    GuideEnd = 9,
}

/// <summary>A tutorial floor area: an invisible wall over its grid cells while it lives, and a rectangle that reports
/// the hero walking into it (the fire-wall area reports an earth wall instead, by removing itself).</summary>
/// <remarks>
/// Single-player only, like the whole tutorial. Contacts come from the logic frames' collision pass, but the 2 s repeat
/// limit is engine time, so <see cref="time"/> is kept out of the run-state hash. The step event is queued for the next
/// rendered frame. Main thread only.
/// </remarks>
public sealed class GuideTrigger : LogicObject
{
    /// <summary>Seconds of engine time a hero contact keeps the area quiet.</summary>
    public const float RepeatLimit = 2f;

    /// <summary>Engine time before which a hero contact raises nothing; every contact moves it on.</summary>
    public float time;

    public GuideStepEnum guideStepEnum;
    public List<FixVector2> posList = [];

    public void SetData(GuideStepEnum guideStepEnum_, FixVector2 pos, Fix64 sizeX, Fix64 sizeY, List<FixVector2> posList_)
    {
        guideStepEnum = guideStepEnum_;
        posList = posList_;
        isStatic = true;
        logicPosition = pos;
        lastPosition = pos;
        layer = guideStepEnum == GuideStepEnum.FireWallTrigger ? LayerType.Bump : LayerType.Skill;
        var collider = new Collider2DBase(ColliderType.Rect, this);
        m_collider2DBase = collider;
        collider.SetSize(sizeX, sizeY, Fix64.Zero, Fix64.Zero);
        collider.UpdatePos();
        SetPath(false);
    }

    /// <summary>Opens (true) or closes (false) every cell of the area.</summary>
    public void SetPath(bool value)
    {
        foreach (var cell in posList)
        {
            MapManager.SetPathData(cell, value);
        }
    }

    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        var other = collider2DBase.logicObject;
        if (guideStepEnum == GuideStepEnum.FireWallTrigger)
        {
            if (other is ShieldWall)
            {
                Kill();
            }

            return;
        }

        if (other is not ActorPlayer)
        {
            return;
        }

        var now = (float)(EngineHost.Current?.Time ?? 0);
        if (now > time)
        {
            EventSystem.DispatchEvent(EventType.UpdateGuideStep, guideStepEnum);
            if (guideStepEnum == GuideStepEnum.DoorTrigger)
            {
                Kill();
            }
        }

        time = now + RepeatLimit;
    }

    /// <summary>Takes the area out of the run and opens its cells.</summary>
    public override void Kill()
    {
        if (isRemove)
        {
            return;
        }

        base.Kill();
        if (m_collider2DBase != null)
        {
            Collider2DManager.Remove(m_collider2DBase);
        }

        SetPath(true);
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("guideStepEnum", (long)guideStepEnum);
        writer.Add("posList", posList.Count);
    }
}

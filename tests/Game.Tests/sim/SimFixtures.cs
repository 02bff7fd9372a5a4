/*
 * Supplies two simulated objects for the tests: Probe, which records the callbacks it receives,
 * and TestHero, a player with simple movement. Probes given the same journal list write into it in
 * call order, so a test can compare the order of steps and collisions across objects. A probe is
 * built by chained calls, with the collider attached before At so that At can refresh the
 * collider's position too.
 */
using Game.Battle;
using Game.Core;

namespace Game.Tests.Sim;

/// <summary>A simulated object that writes what happens to it into a shared journal and can act during its step.</summary>
internal class Probe : LogicObject
{
    public Probe(string name, List<string> journal, LayerType layer = LayerType.Default)
    {
        Name = name;
        Journal = journal;
        this.layer = layer;
    }

    public string Name { get; }

    public List<string> Journal { get; }

    public Action<Probe>? OnUpdate { get; set; }

    public List<FixVector2> WallHits { get; } = [];

    public Probe WithCircle(Fix64 radius)
    {
        m_collider2DBase = new Collider2DBase(ColliderType.Circle, this);
        m_collider2DBase.SetSize(radius, 0, 0);
        return this;
    }

    public Probe WithRect(Fix64 width, Fix64 height)
    {
        m_collider2DBase = new Collider2DBase(ColliderType.Rect, this);
        m_collider2DBase.SetSize(width, height, 0, 0);
        return this;
    }

    public Probe At(Fix64 x, Fix64 y)
    {
        SetPosition(new FixVector2(x, y));
        m_collider2DBase?.UpdatePos();
        return this;
    }

    public override void RecordLastPos()
    {
        base.RecordLastPos();
        Journal.Add("last " + Name);
    }

    public override void UpdateLogic()
    {
        // The entry is written before OnUpdate runs, so whatever the callback journals comes after
        // it.
        Journal.Add("update " + Name);
        OnUpdate?.Invoke(this);
    }

    public override void ColliderEnter(Collider2DBase other) => Journal.Add($"enter {Name} {NameOf(other)}");

    public override void ColliderStay(Collider2DBase other) => Journal.Add($"stay {Name} {NameOf(other)}");

    public override void ColliderExit(Collider2DBase other) => Journal.Add($"exit {Name} {NameOf(other)}");

    public override void ColliderWall(FixVector2 colliderPos)
    {
        WallHits.Add(colliderPos);
        Journal.Add("wall " + Name);
    }

    /// <summary>
    /// A collider whose owner is missing or is not a Probe is journalled as "?".
    /// </summary>
    private static string NameOf(Collider2DBase c) => (c.logicObject as Probe)?.Name ?? "?";
}

/// <summary>A hero for command tests: the stand-in player plus a walk step and a journal of revives.</summary>
internal sealed class TestHero : ActorPlayer
{
    public TestHero(uint uid, string nickName = "")
    {
        layer = LayerType.Actor;
        battleData.uid = uid;
        battleData.nickName = nickName;
        battleData.actorBase = this;
        // Registers the hero's record under its uid; a second hero with the same uid replaces the
        // first one's entry.
        GameData.actorDatas[uid] = battleData;
    }

    public List<string>? Journal { get; set; }

    public override void Revive()
    {
        base.Revive();
        Journal?.Add("command revive " + battleData.uid);
    }

    public override void UpdateLogic()
    {
        // The base step is not called: the hero moves a tenth of moveDirect per step while
        // moveState is set, and otherwise stays put.
        if (battleData.moveState)
        {
            logicPosition += battleData.moveDirect * (Fix64)0.1;
        }
    }
}

using Game.Battle;

namespace Game.SkillObjects;

// Stand-ins for the skill objects until they land: the shield walls' push-out and the ghost souls that dying
// monsters leave.

/// <summary>Shield walls (stand-in): stones that actors cannot walk through; only their push-out is kept.</summary>
public static class ShieldWall
{
    /// <summary>Radius of a stone (the double 0.12).</summary>
    public static readonly Fix64 Radius = 0.12;

    /// <summary>Centres of the standing stones, in the order they were raised.</summary>
    public static readonly List<FixVector2> shieldWalls = [];

    /// <summary>True with the offset that pushes pos out of the first stone it lies in.</summary>
    public static bool FixPos(FixVector2 pos, out FixVector2 offsetPos)
    {
        foreach (var centre in shieldWalls)
        {
            var away = pos - centre;
            var distance = away.magnitude;
            if (distance < Radius)
            {
                var direction = distance == Fix64.Zero ? FixVector2.Up : away / distance;
                offsetPos = direction * (Radius - distance);
                return true;
            }
        }

        offsetPos = FixVector2.Zero;
        return false;
    }

    [Engine.ResetStatics]
    private static void ResetStatics() => shieldWalls.Clear();
}

/// <summary>A soul a dying monster leaves for the listed players (stand-in): a ghost of the list that comes within
/// reach collects it.</summary>
public sealed class GhostSoul : BaseObject
{
    public readonly List<uint> uids = [];

    public void SetData(FixVector2 pos, IEnumerable<uint> forUids)
    {
        SetPosition(pos);
        uids.AddRange(forUids);
    }

    public override void UpdateLogic()
    {
        foreach (var uid in uids)
        {
            if (GameData.actorDatas.TryGetValue(uid, out var data)
                && data.actorBase is ActorPlayer { isGhost: true, isRemove: false } ghost
                && FixVector2.Distance(ghost.logicPosition, logicPosition) <= actionSize)
            {
                Game.Skills.SkillManager.ShowEffect("Ghost_SoulGain", ghost.logicPosition, 2);
                ghost.monsterSoulNum++;
                ghost.CheckGhost();
                Kill();
                return;
            }
        }
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("uids", uids.Count);
        foreach (var uid in uids)
        {
            writer.Add("uid", uid);
        }
    }
}

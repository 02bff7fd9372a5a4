namespace Game.Battle;

// The actors' part of the run-state hash: the logic fields of the actor, its path follower and its record. Drawn
// objects, bars, animation and the hit-flash flag (set only while a flash is drawn) stay out. Other actors are
// named by their place in the run's object list.
public partial class ActorBase
{
    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("isAI", isAI);
        writer.Add("master", RunStateWriter.IndexOf(master));
        writer.Add("skillBase", RunStateWriter.IndexOf(skillBase));
        writer.Add("deadTarget", RunStateWriter.IndexOf(deadTarget));
        writer.Add("targetObject", RunStateWriter.IndexOf(targetObject));
        writer.Add("beHitObject", RunStateWriter.IndexOf(beHitObject));
        writer.Add("beHitTime", beHitTime);
        writer.Add("deltaTime", deltaTime);
        writer.Add("diePos", diePos);
        writer.Add("hurtingWordType", (long)hurtingWordType);
        writer.Add("pets", pets.Count);
        foreach (var pet in pets)
        {
            writer.Add("pet", RunStateWriter.IndexOf(pet));
        }

        writer.Add("attackOffsetPos", attackOffsetPos);
        writer.Add("movement.arrive", movement.arrive);
        writer.Add("movement.targetPos", movement.targetPos);
        writer.Add("movement.paths", movement.paths.Count);
        foreach (var point in movement.paths)
        {
            writer.Add("movement.path", point);
        }

        WriteActorState(writer);
        battleData.WriteLogicState(writer);
    }

    /// <summary>The fields a kind of actor adds.</summary>
    protected virtual void WriteActorState(RunStateWriter writer)
    {
    }
}

// The hero's simulated fields; its input half (the local stick, button and cooldown) differs between peers and stays out.
public partial class ActorPlayer
{
    protected override void WriteActorState(RunStateWriter writer)
    {
        writer.Add("isGhost", isGhost);
        writer.Add("monsterSoulNum", monsterSoulNum);
        writer.Add("isAvatar", isAvatar);
        writer.Add("avatarSkillData", avatarSkillData?.skillVo.Id ?? 0);
        writer.Add("addEnergyTime", addEnergyTime);
        writer.Add("reviveTime", reviveTime);
    }
}

public partial class ActorMonster
{
    protected override void WriteActorState(RunStateWriter writer)
    {
        writer.Add("moveTime", moveTime);
        writer.Add("avoidTime", avoidTime);
        writer.Add("patroTime", patroTime);
        writer.Add("findTargetTime", findTargetTime);
        writer.Add("attackInterval", attackInterval);
        writer.Add("targetPos", targetPos);
        writer.Add("awayDistance", awayDistance);
        writer.Add("moveAwayIntevalTime", moveAwayIntevalTime);
        writer.Add("canMove", canMove);
        writer.Add("isAttack", isAttack);
        writer.Add("ignoreRoom", ignoreRoom);
        writer.Add("aiState", (long)aiState);
    }
}

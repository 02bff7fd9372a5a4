namespace Game.Battle;

// The record's part of the run-state hash: every field the simulation reads, in declaration order. Drawing and
// local-device state stays out: texts, the local blessing list, the hero's element selection and the spell it
// resolves to (made on the owning device only), the row objects (their ids stand for them). So do the fields that
// each device keeps for its own player only: the kill lists (counted into the local record), the survival clock
// (started and added up on the local record), the world-boss chance and the package-room mark (raised on the local
// record; the run section hashes the local record's values, which every peer reads alike).
public sealed partial class BattleData
{
    public void WriteLogicState(RunStateWriter writer)
    {
        writer.Add("actor", RunStateWriter.IndexOf(actorBase));
        writer.Add("isOnline", isOnline);
        writer.Add("isLeave", isLeave);
        writer.Add("uid", uid);
        writer.Add("campType", (long)campType);
        writer.Add("attackCdTime", attackCdTime);
        writer.Add("multChikenRank", multChikenRank);
        writer.Add("multFlagIndex", multFlagIndex);
        writer.Add("multKillPlayerNum", multKillPlayerNum);
        writer.Add("cfgId", cfgId);
        writer.Add("cfgVo.Level", cfgVo?.Level ?? 0);
        writer.Add("actorType", (long)actorType);
        writer.Add("dressId", dressId);
        writer.Add("talentId", talentId);
        writer.Add("reviveCount", reviveCount);
        writer.Add("itemId", itemId);
        writer.Add("itemNum", itemNum);
        writer.Add(nameof(itemCD), itemCD);
        writer.Add("totalExp", totalExp);
        writer.Add("goldCoin", goldCoin);
        writer.Add("goldCoinTotal", goldCoinTotal);
        writer.Add("elementEnergy", elementEnergy);
        writer.Add("currHp", currHp);
        writer.Add("maxHp", maxHp);
        writer.Add("currSpValue", currSpValue);
        writer.Add("maxSpValue", maxSpValue);
        writer.Add("currShield", currShield);
        writer.Add("maxShield", maxShield);
        writer.Add("reSpValue", reSpValue);
        writer.Add("speed", speed);
        writer.Add("moveSpeed", moveSpeed);
        writer.Add("buffMoveSpeed", buffMoveSpeed);
        writer.Add("flags", Flags());
        writer.Add("attackMoveSpeed", attackMoveSpeed);
        writer.Add("moveDirect", moveDirect);
        writer.Add("attackDirect", attackDirect);
        writer.Add("baseMaxHpRate", baseMaxHpRate);
        writer.Add("tempBuffMaxAddHp", tempBuffMaxAddHp);
        writer.Add("tempAccessMaxAddHp", tempAccessMaxAddHp);
        writer.Add("tempAccMaxAddHpRate", tempAccMaxAddHpRate);
        writer.Add("accessoryElementCD", accessoryElementCD);
        writer.Add("accessoryCapacity", accessoryCapacity);
        writer.Add("accessoryAttackMoveSpeed", accessoryAttackMoveSpeed);
        writer.Add("equipTalentCapacity", equipTalentCapacity);
        writer.Add("equipTalentElementCD", equipTalentElementCD);
        writer.Add("equipTalentWeakDamage", equipTalentWeakDamage);
        writer.Add("equipTalentMpDamage", equipTalentMpDamage);
        writer.Add("equipTalentBuffTime", equipTalentBuffTime);
        writer.Add("equipTalentThreeDMG", equipTalentThreeDMG);
        writer.Add("equipTalentReduceDMG", equipTalentReduceDMG);
        writer.Add("reviveByAds", reviveByAds);
        writer.Add("reviveByDiamond", reviveByDiamond);
        writer.Add("reviveByFree", reviveByFree);
        writer.Add("blackShopCount", blackShopCount);
        writer.Add("altarShopCount", altarShopCount);
        writer.Add("cumulationDamage", cumulationDamage);
        writer.Add("reviveTime", reviveTime);
        writer.Add("damageAdd", damageAdd);
        writer.Add("addEnergyCount", addEnergyCount);
        writer.Add("addEnergyCdTime", addEnergyCdTime);
        writer.Add("addCoinNumRate", addCoinNumRate);
        writer.Add("energyInterval", energyInterval);
        writer.Add("actionItem", RunStateWriter.IndexOf(actionItem));
        writer.Add("sceneEventType", (long)sceneEventType);
        writer.Add("level", level);
        writer.Add("damageRate", damageRate);
        writer.Add("addHpRate", addHpRate);
        if (actorBase is not ActorPlayer)
        {
            // A hero's chosen spell is the local selection (its device only); a monster's is its own choice.
            writer.Add("currSkillData", currSkillData?.skillVo.Id ?? 0);
        }

        writer.Add("currPoisonState", (long)currPoisonState);
        writer.Add(nameof(spEnergy), spEnergy);
        writer.Add(nameof(elements), elements);
        writer.Add(nameof(lockAccessorys), lockAccessorys);
        writer.Add(nameof(unlockAccessorys), unlockAccessorys);
        writer.Add("accessorys", accessorys.Count);
        foreach (var row in accessorys)
        {
            writer.Add("accessory", ((long)row.Id << 32) | row.Level);
        }

        writer.Add(nameof(skillRecipes), skillRecipes);
        writer.Add(nameof(allSkillRecipes), allSkillRecipes);
        writer.Add(nameof(packages), packages);
        writer.Add(nameof(buffList), buffList);
        writer.Add("buffValues", buffValues.Count);
        foreach (var (id, buff) in buffValues)
        {
            writer.Add("buff", id);
            writer.Add("buff.object", RunStateWriter.IndexOf(buff));
        }

        writer.Add("buffFigures", buffFigures.Count);
        foreach (var (key, figure) in buffFigures)
        {
            writer.Add(key, figure);
        }

        writer.Add(nameof(controlBuffCd), controlBuffCd);
        writer.Add(nameof(addSpeed), addSpeed);
        writer.Add(nameof(reduceSpeed), reduceSpeed);
        writer.Add("expUpData", expUpData.Count);
        foreach (var (type, value) in expUpData)
        {
            writer.Add("expUp." + ((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture), value);
        }

        writer.Add("talentData", talentData.Count);
        foreach (var (type, value) in talentData)
        {
            writer.Add("talent." + ((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture), value);
        }

        writer.Add(nameof(silentElements), silentElements);
        writer.Add(nameof(immuneBuffs), immuneBuffs);
        writer.Add(nameof(immuneAttrs), immuneAttrs);
        writer.Add(nameof(weaknessAttrs), weaknessAttrs);
        writer.Add("skills", skills.Count);
        foreach (var skill in skills)
        {
            writer.Add("skill", skill.skillVo.Id);
            writer.Add("skill.cdTime", skill.cdTime);
        }

        WriteDamageState(writer);
        WriteBuffState(writer);
    }

    /// <summary>Fields the damage rules add to the record, when they add any.</summary>
    partial void WriteDamageState(RunStateWriter writer);

    /// <summary>Fields the buff rules add to the record, when they add any.</summary>
    partial void WriteBuffState(RunStateWriter writer);

    /// <summary>The status flags, one bit each in declaration order.</summary>
    private long Flags()
    {
        bool[] flags =
        [
            isGiveup, isDead, isFrozen, isDizzy, isStay, isImmune, isChaos, isAnger, isForbid, isHiding, isVisible,
            isBlind, isGhost, isCallActor, moveState, attackState, isIceUp, isIceShoes, isReadyToNext,
        ];
        long bits = 0;
        for (var i = 0; i < flags.Length; i++)
        {
            if (flags[i])
            {
                bits |= 1L << i;
            }
        }

        return bits;
    }
}

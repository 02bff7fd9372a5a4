using static Game.Battle.BattleNumbers;

namespace Game.Battle;

// Equipment: the worn accessories and the equipment talent turned into fields of the record, and the energy blocks.
public sealed partial class BattleData
{
    /// <summary>Recomputes every accessory-derived field, the energy blocks and the maximum hit points.</summary>
    /// <param name="isSetMaxHp">Full hit points; otherwise the same share of the new maximum as of the old.</param>
    /// <param name="isSetMaxMp">Full energy.</param>
    public void UpdateAccessorys(bool isSetMaxHp, bool isSetMaxMp)
    {
        maxSpValue = 0;
        isIceShoes = false;
        reSpValue = 0;
        moveSpeed = Fix64.One;
        accessoryCapacity = Fix64.One;
        accessoryElementCD = Fix64.Zero;
        tempAccessMaxAddHp = 0;
        accessoryAttackMoveSpeed = Fix64.One;
        tempAccMaxAddHpRate = Fix64.Zero;
        spEnergy.Clear();

        // A record without hit points yet (a hero being built) keeps a ratio of 0 rather than dividing by 0.
        var ratio = maxHp == 0 ? Fix64.Zero : Of(currHp) / Of(maxHp);
        if (actorType == ActorType.Player)
        {
            var hero = Row(PlayerCFG.items, TableKey.Of(cfgId), "Player");
            foreach (var block in TableText.UInts(hero.SpEnergy, ','))
            {
                spEnergy.Add(block);
                maxSpValue = unchecked(maxSpValue + block);
            }

            reSpValue = hero.GetEnergyPreSec;
            foreach (var row in accessorys)
            {
                ApplyAccessory(row);
            }

            AddEnergyBlocks((int)(long)GetExpUpValue(ExpUpType.MpBlockNum));
        }

        UpdateMaxHp();
        currHp = isSetMaxHp ? maxHp : Whole(Of(maxHp) * ratio);
        if (isSetMaxMp)
        {
            currSpValue = maxSpValue;
        }
    }

    /// <summary>Takes the equipment record: the accessories of its filled slots at their levels, in slot order, and
    /// the hero's equipment talent when every slot is unlocked. Does not recompute the fields.</summary>
    public void SetActorEquip(VlPb.ActorEquip? equip)
    {
        actorEquip = equip;
        accessorys.Clear();
        unlockAccessorys.Clear();
        if (equip == null)
        {
            return;
        }

        var allUnlocked = true;
        foreach (var slot in equip.EquipSlot)
        {
            allUnlocked &= slot.LockType == VlPb.LockType.Unlocked;
            if (slot.ItemId == 0)
            {
                continue;
            }

            unlockAccessorys.Add(slot.ItemId);
            accessorys.Add(Row(AccessoryCFG.items, TableKey.Of(slot.ItemId, GetAccessoryLevel(slot.ItemId)), "Accessory"));
        }

        if (allUnlocked)
        {
            var hero = Row(PlayerCFG.items, TableKey.Of(cfgId), "Player");
            UpdateEquipTalent(TableText.ParseUInt(hero.Talent));
        }
    }

    /// <summary>Sets the equipment-talent fields from the talent row; talent 0 clears them.</summary>
    public void UpdateEquipTalent(uint talentId)
    {
        this.talentId = talentId;
        equipTalentElementCD = Fix64.Zero;
        equipTalentWeakDamage = Fix64.Zero;
        equipTalentMpDamage = Fix64.Zero;
        equipTalentBuffTime = Fix64.Zero;
        equipTalentThreeDMG = Fix64.Zero;
        equipTalentReduceDMG = Fix64.Zero;
        equipTalentCapacity = Fix64.One;
        if (talentId == 0)
        {
            return;
        }

        var row = Row(PlayerTalentCFG.items, TableKey.Of(talentId), "PlayerTalent");
        var value = PerMille(row.TalentValue);
        switch ((TalentType)row.Type)
        {
            case TalentType.QuickAttack:
                equipTalentElementCD = value;
                break;
            case TalentType.Focus:
                equipTalentCapacity = value;
                break;
            case TalentType.AddWeakDamage:
                equipTalentWeakDamage = value;
                break;
            case TalentType.lessMpMoreDamage:
                equipTalentMpDamage = value;
                break;
            case TalentType.AddBuffTime:
                equipTalentBuffTime = value;
                break;
            case TalentType.AddThreeDMG:
                equipTalentThreeDMG = value;
                break;
            case TalentType.ReduceDMG:
                equipTalentReduceDMG = value;
                break;
            default:
                break;
        }
    }

    private void ApplyAccessory(AccessoryVo row)
    {
        switch ((AccessroyType)row.Type)
        {
            case AccessroyType.AddMaxHp:
            case AccessroyType.AddMaxHpReduceResHp:
                tempAccessMaxAddHp = unchecked(tempAccessMaxAddHp + TableText.ParseUInt(row.Parameter1));
                break;
            case AccessroyType.ReEnergy:
            case AccessroyType.DoubleEdgedSword:
                reSpValue = unchecked(reSpValue + TableText.ParseUInt(row.Parameter1));
                break;
            case AccessroyType.AddEnergyGrid:
            case AccessroyType.AddMpGridAndAddResMpSpeed:
            case AccessroyType.AddMpGridAndAddResMpBall:
                AddEnergyBlocks(TableText.ParseInt(row.Parameter1));
                break;
            case AccessroyType.AddMoveSpeed:
                moveSpeed += PerMille(row.Parameter1);
                break;
            case AccessroyType.ElementCd:
                accessoryElementCD = PerMille(row.Parameter1);
                break;
            case AccessroyType.Focus:
            case AccessroyType.FoucsAndDamageAddMp:
                accessoryCapacity = PerMille(row.Parameter1);
                break;
            case AccessroyType.IceGround:
                isIceShoes = true;
                break;
            case AccessroyType.ReduceSkillDeSpeed:
                accessoryAttackMoveSpeed = PerMille(row.Parameter1);
                break;
            case AccessroyType.AddBuff:
                AddPermanentBuff(TableText.ParseUInt(row.Parameter1));
                break;
            default:
                break;
        }
    }

    /// <summary>Extra blocks always repeat the size of the first block; a count below 1 adds none.</summary>
    private void AddEnergyBlocks(int count)
    {
        if (spEnergy.Count == 0)
        {
            return;
        }

        var size = spEnergy[0];
        for (var i = 0; i < count; i++)
        {
            spEnergy.Add(size);
            maxSpValue = unchecked(maxSpValue + size);
        }
    }

    /// <summary>An accessory's permanent buff: on the actor at once, or kept in the record until the actor is made.</summary>
    private void AddPermanentBuff(uint buffId)
    {
        if (actorBase != null)
        {
            actorBase.AddBuff(null, TableKey.Of(buffId), "");
            return;
        }

        if (buffList.Contains(buffId))
        {
            return;
        }

        var row = Row(BuffCFG.items, TableKey.Of(buffId), "Buff");
        buffList.Add(buffId);
        buffValues[buffId] = new BuffDataVo { buffVo = row, lifeTime = PerMille(row.Duration) };
    }
}

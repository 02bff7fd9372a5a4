/*
 * Applies a buff's kind-specific effects to its carrier through three switches over the kind:
 * ExcuteBuff applies, Periodic repeats and DisBuff takes back. State passes between them in fields
 * of the buff, such as accessoryAddDamage, which the start sums and the fire and poison damage
 * reads, and in the carrier's BattleData. Speed changes are filed on the actor under the buff's
 * id, so the end must use the same id as the start. The meaning of ParamValue1 to ParamValue5
 * depends on the kind, so read a kind's branches in all three switches together before changing
 * one. AreaHitAroundCaster stands apart, as it needs a caster but no carrier.
 */
using Game.Dungeon;
using Game.Skills;
using static Game.Battle.BattleNumbers;

namespace Game.Battle;

// What each kind of buff does at its start, in its periodic action and at its end. Kinds without a branch act
// elsewhere (damage, healing, energy, targeting, admission) or not at all.
public sealed partial class BuffDataVo
{
    /// <summary>The start: the caster's damage bonus for buffs of this kind, then the kind's start effect.</summary>
    private void ExcuteBuff()
    {
        if (caster != null)
        {
            // Matching accessories add up: two that name this kind with 100 and 50 per mille give
            // a bonus of 0.15. The sum goes into a field because the periodic damage needs it long
            // after this method has returned.
            var accessorys = caster.battleData.accessorys;
            for (var i = accessorys.Count - 1; i >= 0; i--)
            {
                var accessory = accessorys[i];
                if (accessory.Type == (uint)AccessroyType.AddBuffDamage && BuffText.IsNumber(accessory.Parameter1, buffVo.Type))
                {
                    accessoryAddDamage += PerMille(BuffText.UInt(accessory.Parameter2));
                }
            }
        }

        // The caster's bonus is already gathered here, so a buff without a carrier keeps it but
        // applies no start effect.
        if (target is not { } on)
        {
            return;
        }

        var vo = buffVo;
        var data = on.battleData;
        switch (Type)
        {
            case BuffType.Cold:
                // The slowdown is filed under the buff's id and DisBuff lifts it by that id, so
                // slowdowns from other buffs on the same actor are left alone.
                on.ReduceSpeed(vo.Id, PerMille(vo.ParamValue1));
                on.SetColor(0.03f, 0.62f, 0.94f, 1f);
                if (data.cfgId == EscapeActorId)
                {
                    ShowEscapeEffect(on);
                }

                break;
            // These kinds start alike but end differently: DisBuff also runs FollowUp for Frozen,
            // DeepFreeze and DeDeepFrozen, while Petrified and DeFrozen only thaw.
            case BuffType.Frozen or BuffType.Petrified or BuffType.DeepFreeze or BuffType.DeFrozen or BuffType.DeDeepFrozen:
                on.SetFrozen(true);
                break;
            case BuffType.Sleep or BuffType.Dizzy:
                on.SetDizzy(true);
                break;
            case BuffType.Pause or BuffType.Muddy or BuffType.ReduceSpeed:
                on.ReduceSpeed(vo.Id, PerMille(vo.ParamValue1));
                break;
            case BuffType.Stay:
                on.SetStay(true);
                break;
            case BuffType.Chaos:
                // The target is dropped here and again at the end, so a target chosen before the
                // chaos does not carry into it, nor one chosen during it past its end.
                on.targetObject = null;
                data.isChaos = true;
                break;
            case BuffType.AddSpeed:
                on.AddSpeed(vo.Id, PerMille(vo.ParamValue1));
                break;
            case BuffType.Blind:
                on.SetBlind(true);
                break;
            case BuffType.BuffExplosionValue:
                // The figure comes from P3, a text parsed to a number, and the bonus passed is
                // zero, so accessoryAddDamage does not count for this kind.
                DamageString(on, vo.ParamValue4, BuffText.UInt(vo.ParamValue3), Fix64.Zero);
                break;
            case BuffType.ChangeCurHp:
                // P1 scales the current hit points and the maximum caps the result: with 800 of
                // 1000 left, 500 gives 400, while 1500 would give 1200 and is held at 1000.
                data.currHp = Math.Min(Whole(Of(data.currHp) * PerMille(vo.ParamValue1)), data.maxHp);
                on.UpdateHp();
                break;
            case BuffType.FrezonRelife:
                // Both states last as long as the buff; DisBuff thaws the actor and then settles
                // the immunity around the follow-up.
                data.isImmune = true;
                on.SetFrozen(true);
                break;
            case BuffType.BecomeBigOrSmall:
                on.SetScale(PerMille(vo.ParamValue1));
                break;
            case BuffType.BuffEndAddBuff:
                // P3 is handed out at the start, while P4 waits for the end branch in DisBuff; the
                // caster is passed on in both.
                Buffs(on, vo.ParamValue3, caster);
                break;
            case BuffType.HidingBuff:
                on.Hidding();
                break;
            case BuffType.HpReduceByNum:
                on.ReduceHp(caster, vo.ParamValue1, 0, "", "");
                on.UpdateHp();
                break;
            case BuffType.HpChangeToValue:
                data.currHp = Math.Min(vo.ParamValue1, data.maxHp);
                on.UpdateHp();
                break;
            case BuffType.AddEnergyRate:
                // A factor, not a set value: the end divides by the same P1, so changes by other
                // buffs in between are kept. P1 must not be 0, or the end would divide by zero.
                data.energyInterval *= PerMille(vo.ParamValue1);
                break;
            case BuffType.SetEnergy:
                data.currSpValue = vo.ParamValue1;
                on.UpdateEnergy();
                break;
            case BuffType.BeTaunt:
                // A dead or immune carrier keeps its target. Otherwise the caster becomes both the
                // target and the last hitter, with the hit time set to now; DisBuff has no branch
                // for this kind, so nothing is put back at the end.
                if (!data.isDead && !data.isImmune)
                {
                    on.targetObject = caster;
                    on.beHitObject = caster;
                    on.beHitTime = GameData.gameLogicRunTime;
                }

                break;
            case BuffType.Silence:
                // An actor without elements (a monster) has nothing to silence.
                if (data.elements.Count > 0)
                {
                    // The upper bound of Range is exclusive, so the draw is a valid index; on an
                    // empty list there would be none, hence the count test above.
                    var element = data.elements[SRandom.Range(0, data.elements.Count)];
                    // The duration is in milliseconds and PerMille turns it into seconds, so 3000
                    // silences the element for 3 s.
                    ItemUtil.SilentElement(data, element, PerMille(vo.Duration));
                }

                break;
            case BuffType.AddBuffByRate:
                // P1 is a chance in ten thousandths: the draw runs from 0 to 9999, so 2500
                // succeeds in a quarter of the cases, 0 never and 10000 always.
                if (SRandom.Range(0, 10000) < vo.ParamValue1)
                {
                    Buffs(on, vo.ParamValue3);
                }

                break;
            case BuffType.ReduceHPByMax:
                on.ReduceHp(caster, Whole(Of(data.maxHp) * PerMille(vo.ParamValue1)), 0, "", "");
                break;
            case BuffType.Steam:
                // The sound is output only, so a run without an engine skips it and its battle
                // state is the same either way.
                if (Engine.EngineHost.Current != null)
                {
                    Presentation.Audio?.Play(Presentation.GetAudioName(SteamSound));
                }

                break;
            case BuffType.DefendDamage or BuffType.DefendAttrDamage or BuffType.DefendDamage_And_DamageAttrAddPer
                or BuffType.DefendDamage_And_DamageRelife or BuffType.DefendDamage_And_AntiInjury
                or BuffType.DefendAttrDamage_And_ImmuneBuff or BuffType.PurplePotatoShield:
                on.SetShield(vo.ParamValue1);
                break;
            case BuffType.CostHp_DefendDamage:
                CostHpShield(on);
                break;
            case BuffType.EightClawsSpirit:
                on.AddSpeed(vo.Id, PerMille(vo.ParamValue2));
                break;
            case BuffType.DarkExplosion:
                DarkExplosion(on);
                break;
            // The guard is part of the match: on any actor but the local player the kind matches
            // no branch and nothing happens. The end branch has the same guard, so the camera is
            // only reset where it was moved.
            case BuffType.PlayBlind when on.IsLocalPlayer:
                BuffCamera?.NearCamera(0.5f);
                break;
            case BuffType.CL2:
                data.currPoisonState = PlayerPoisonState.Have;
                EventSystem.DispatchBattleEvent(EventType.DestoryW6PoisonFx, PoisonFxType.Instant);
                break;
            case BuffType.BlessAddMaxp:
                BlessAddMaxHp(on);
                break;
            case BuffType.BlessLowHpTriggerBuff:
                // The low and high tests split the range without overlap: with P1 at 300, a share
                // of exactly 0.3 counts as high and not as low. The start can only hand out the
                // buffs; taking them away is left to HpTrigger and DisBuff.
                if (HpShare(data) < PerMille(vo.ParamValue1))
                {
                    Buffs(on, vo.ParamValue3);
                }

                break;
            case BuffType.BlessHighHpTriggerBuff:
                if (HpShare(data) >= PerMille(vo.ParamValue1))
                {
                    Buffs(on, vo.ParamValue3);
                }

                break;
            case BuffType.BlessAddCastMoveSpeed:
                data.buffMoveSpeed = PerMille(vo.ParamValue1);
                break;
            case BuffType.BlessAddBuffByEnterRoom:
                // The room the carrier already stands in is tested by hand, because the
                // subscription made next only reports rooms entered from then on. DisBuff must
                // remove the same handler.
                RoomTest(on, data.mapRoom);
                EventSystem.AddEvent(EventType.EnterRoom, OnEnterRoom);
                break;
            case BuffType.BlessAddItemNum when vo.ParamValue2 == 2:
                // P1 is taken as a whole number here, not per mille, and it replaces the rate
                // instead of adding to it; the end sets the rate to zero.
                data.addCoinNumRate = Of(vo.ParamValue1);
                break;
            case BuffType.BlessAddScreenEffect when on.IsLocalPlayer:
                BuffCamera?.SetCameraGray(true);
                break;
            case BuffType.BlessReduceMaxHp:
                // The rate is stored as a negative share, -0.2 for a P1 of 200, and has to be set
                // before UpdateMaxHp recomputes the maximum.
                data.baseMaxHpRate = -PerMille(vo.ParamValue1);
                data.UpdateMaxHp();
                break;
            case BuffType.Immune:
                data.isImmune = true;
                break;
        }
    }

    /// <summary>The periodic action of the carrier's buff, in every update.</summary>
    private void Periodic(ActorBase on)
    {
        var vo = buffVo;
        var data = on.battleData;
        // A guard is evaluated only after its kind has matched, so Due() is not asked for kinds
        // without an interval here. Branches without Due() run in every update and must keep their
        // own pace or condition.
        switch (Type)
        {
            case BuffType.Fire when Due():
                // The bonuses are added, not multiplied: 0.1 from accessories and 200 per mille
                // from the caster's FireAddDMG buff make 0.3. The sum is a local, so the caster's
                // buff is looked up anew at each tick and can come or go in between.
                var power = accessoryAddDamage;
                if (caster?.GetBuffByType(BuffType.FireAddDMG) is { } fireAdd)
                {
                    power += PerMille(fireAdd.buffVo.ParamValue1);
                }

                DamageString(on, vo.ParamValue4, vo.ParamValue1, power);
                break;
            case BuffType.Wet:
                Footprints(on);
                break;
            case BuffType.Shock when Due():
                Shock(on);
                break;
            case BuffType.Poison or BuffType.AccumulativePoison or BuffType.CL2 when Due():
                DamageString(on, vo.ParamValue4, vo.ParamValue1, accessoryAddDamage);
                break;
            case BuffType.Scare:
                Scare(on);
                break;
            case BuffType.FrezonRelife when Due():
                // The healing is a share of the caster's maximum, not the carrier's, so without a
                // caster there is nothing to measure it by.
                if (caster != null)
                {
                    on.AddHp(Whole(PerMille(vo.ParamValue1) * Of(caster.battleData.maxHp)));
                }

                break;
            // Once the hiding flag has been cleared by something else, the buff has no purpose
            // left and removes itself.
            case BuffType.HidingBuff when !data.isHiding:
                on.DeleteBuff(vo.Id);
                break;
            case BuffType.PurplePotatoShield when data.currShield == 0:
                Buffs(on, vo.ParamValue4, caster);
                on.DeleteBuff(vo.Id);
                break;
            case BuffType.ReEnergy when Due():
                on.AddEnergy(vo.ParamValue1, true);
                break;
            case BuffType.ReHp when Due():
                on.AddHp(Whole(PerMille(vo.ParamValue1) * Of(data.maxHp)));
                break;
            case BuffType.ReHpByNum or BuffType.BlessReHp when Due():
                on.AddHp(vo.ParamValue1);
                break;
            case BuffType.BlessLowHpTriggerBuff when Due():
                HpTrigger(on, HpShare(data) < PerMille(vo.ParamValue1));
                break;
            case BuffType.BlessHighHpTriggerBuff when Due():
                HpTrigger(on, HpShare(data) >= PerMille(vo.ParamValue1));
                break;
            case BuffType.BlessReduceHp when Due():
                on.ReduceHp(caster, vo.ParamValue1, 0, "", "");
                break;
        }
    }

    /// <summary>The end effect; the buff has left the run and lost its drawn effects already.</summary>
    private void DisBuff()
    {
        // With no carrier there is no state to take back, so the end effect is skipped altogether.
        if (target is not { } on)
        {
            return;
        }

        var vo = buffVo;
        var data = on.battleData;
        switch (Type)
        {
            case BuffType.Wet:
                FollowUp(on);
                break;
            case BuffType.Cold:
                on.RemoveReduceSpeed(vo.Id);
                on.SetColor(1f, 1f, 1f, 1f);
                break;
            case BuffType.Frozen or BuffType.DeepFreeze or BuffType.DeDeepFrozen:
                on.SetFrozen(false);
                FollowUp(on);
                break;
            case BuffType.Petrified or BuffType.DeFrozen:
                on.SetFrozen(false);
                break;
            case BuffType.Sleep or BuffType.Dizzy:
                on.SetDizzy(false);
                break;
            // Shock is listed although its stop has a timer of its own: the buff can end while a
            // stop still holds, and the stop must not outlast it.
            case BuffType.Shock or BuffType.Pause or BuffType.Muddy or BuffType.ReduceSpeed:
                on.RemoveReduceSpeed(vo.Id);
                break;
            case BuffType.Stay:
                on.SetStay(false);
                break;
            case BuffType.Chaos:
                on.targetObject = null;
                data.isChaos = false;
                break;
            case BuffType.AddSpeed or BuffType.EightClawsSpirit:
                on.RemoveAddSpeed(vo.Id);
                break;
            case BuffType.Blind:
                on.SetBlind(false);
                break;
            case BuffType.FrezonRelife:
                // The follow-up is meant to keep the thawed actor immune until it ends, but an immune actor refuses
                // every buff: the immunity is lifted for the follow-up's admission only, and held again while a
                // thaw follow-up (whose end clears it) is active, so it never outlives its follow-up.
                on.SetFrozen(false);
                data.isImmune = false;
                FollowUp(on);
                data.isImmune = on.HasBuffType(BuffType.DeFrezonRelife);
                break;
            case BuffType.BecomeBigOrSmall:
                on.SetScale(Fix64.One);
                break;
            case BuffType.BuffEndAddBuff:
                on.AddBuff(caster, vo.ParamValue4, "0|0");
                break;
            case BuffType.HidingBuff:
                on.EndHidding();
                break;
            case BuffType.AddEnergyRate:
                data.energyInterval /= PerMille(vo.ParamValue1);
                break;
            case BuffType.Silence:
                ItemUtil.SilentElement(data, 0, Fix64.Zero);
                break;
            case BuffType.DeFrezonRelife:
                on.SetFrozen(false);
                data.isImmune = false;
                break;
            // The kind DefendDamage_And_DamageRelife is kept out of this group because ShieldBurst
            // empties the shield itself, after its hits.
            case BuffType.DefendDamage or BuffType.DefendAttrDamage or BuffType.DefendDamage_And_DamageAttrAddPer
                or BuffType.DefendDamage_And_AntiInjury or BuffType.DefendAttrDamage_And_ImmuneBuff or BuffType.CostHp_DefendDamage:
                EmptyShield(on);
                break;
            case BuffType.DefendDamage_And_DamageRelife:
                ShieldBurst(on);
                break;
            case BuffType.PurplePotatoShield:
                EmptyShield(on);
                if (lifeTime > Fix64.Zero)
                {
                    Buffs(on, vo.ParamValue4, caster);
                }

                break;
            case BuffType.Samuri_ReEnergy:
                ReturnKillBlocks(on);
                break;
            case BuffType.PasteBomb:
                PasteBomb(on);
                break;
            case BuffType.PlayBlind when on.IsLocalPlayer:
                BuffCamera?.NearCamera(1f);
                break;
            case BuffType.BlessAddMaxp:
                // The bonus is cleared before UpdateMaxHp, so that the recomputed maximum no
                // longer holds it, and UpdateHp comes last to work from the new figures.
                data.tempBuffMaxAddHp = 0;
                data.UpdateMaxHp();
                on.UpdateHp();
                break;
            case BuffType.BlessLowHpTriggerBuff or BuffType.BlessHighHpTriggerBuff:
                // The buffs in P3 depend on this one's test, and after the end no further tick
                // would remove them, so they go here whatever the hit points are.
                RemoveBuffs(on, vo.ParamValue3);
                break;
            case BuffType.BlessAddCastMoveSpeed:
                data.buffMoveSpeed = Fix64.Zero;
                break;
            case BuffType.BlessAddBuffByEnterRoom:
                // Dropped for every carrier: an ended buff must not go on reacting to rooms.
                EventSystem.RemoveEvent(EventType.EnterRoom, OnEnterRoom);
                break;
            case BuffType.BlessAddItemNum when vo.ParamValue2 == 2:
                data.addCoinNumRate = Fix64.Zero;
                break;
            case BuffType.BlessAddScreenEffect when on.IsLocalPlayer:
                BuffCamera?.SetCameraGray(false);
                break;
            case BuffType.BlessReduceMaxHp:
                data.baseMaxHpRate = Fix64.Zero;
                data.UpdateMaxHp();
                break;
            case BuffType.Immune:
                data.isImmune = false;
                break;
        }
    }

    /// <summary>The actor row whose cold buff also shows the escape effect.</summary>
    private const uint EscapeActorId = 5013;

    /// <summary>The audio row of the steam reaction's sound.</summary>
    private const uint SteamSound = 2116;

    /// <summary>The camera, when there is an engine to draw with; camera effects are drawing only.</summary>
    private static ICameraRig? BuffCamera => Engine.EngineHost.Current != null ? Presentation.CameraRig : null;

    /// <summary>
    /// Both figures are converted before the division, since whole numbers would turn 300 of 1000
    /// into 0 instead of 0.3. The maximum must not be 0.
    /// </summary>
    private static Fix64 HpShare(BattleData data) => Of(data.currHp) / Of(data.maxHp);

    /// <summary>Kinds 709 and 710 each Interval: the buffs while the test holds, else they are removed.</summary>
    private void HpTrigger(ActorBase on, bool holds)
    {
        // This acts on the present state and not on a change: the buffs are handed out again at
        // every Interval while the test holds, and the removal is repeated while it fails.
        if (holds)
        {
            Buffs(on, buffVo.ParamValue3, caster);
        }
        else
        {
            RemoveBuffs(on, buffVo.ParamValue3);
        }
    }

    /// <summary>Kind 713: the buffs while the carrier is in a room of kind P1, else they are removed.</summary>
    private void RoomTest(ActorBase on, MapRoom? room)
    {
        // No room at all counts as the wrong kind, so the buffs are removed then too.
        if (room != null && room.roomType == buffVo.ParamValue1)
        {
            Buffs(on, buffVo.ParamValue3);
        }
        else
        {
            RemoveBuffs(on, buffVo.ParamValue3);
        }
    }

    /// <summary>Kind 107 each Interval: a full stop, lifted P1 ms later by the buff's own timer.</summary>
    private void Shock(ActorBase on)
    {
        ShowOneShot(on, buffVo.Display2);
        // The id is copied so that the timer's callback lifts exactly the stop filed here, without
        // reading buffVo again later.
        var id = buffVo.Id;
        on.ReduceSpeed(id, Fix64.One);
        // A P1 of 200 lifts the stop after 0.2 s. The stop covers the whole Interval if P1 is not
        // shorter than it.
        DelayDo(PerMille(buffVo.ParamValue1), () =>
        {
            // The carrier is looked up when the timer fires, not when it is set: it may be gone or
            // removed by then, and there is nothing to lift in that case.
            if (target is { isRemove: false } still)
            {
                still.RemoveReduceSpeed(id);
            }
        });
    }

    /// <summary>Kind 118, heroes only: past the next time, a walk to a random cell near by, 1 to 2 s apart.</summary>
    private void Scare(ActorBase on)
    {
        // An actor without a row gives null, which is not 1, so it is turned away like one of
        // another type. The field damageTime holds the next allowed time here, as it does in
        // Footprints; a buff has one kind, so the two uses do not meet.
        if (on.battleData.cfgVo?.Type != 1 || GameData.gameLogicRunTime <= damageTime)
        {
            return;
        }

        damageTime = GameData.gameLogicRunTime + SRandom.Range(ScareMin, ScareMax);
        on.movement.MoveTo(MapManager.GetPos(MapManager.FindGridByRange(on.logicPosition, 3, 1)));
    }

    /// <summary>Kind 414: the carrier pays P1 per mille of its hit points and, if alive, gets P2 per mille of it as a shield.</summary>
    private void CostHpShield(ActorBase on)
    {
        var data = on.battleData;
        // With 1000 hit points, a P1 of 200 costs 200, and a P2 of 1500 then makes a shield of
        // 300. The cost is fixed before the hit points drop, so the shield is worked out from the
        // full price.
        var cost = Whole(Of(data.currHp) * PerMille(buffVo.ParamValue1));
        on.ReduceHpValue(caster, cost);
        // Paying can kill the carrier, and a dead actor must not be given a shield or an effect.
        if (data.isDead)
        {
            return;
        }

        data.maxShield = Whole(Of(cost) * PerMille(buffVo.ParamValue2));
        data.currShield = data.maxShield;
        on.UpdateShield();
        AttachSecondEffect(on, buffVo.Display2);
    }

    /// <summary>Kind 505: a hit of element P2 worth P1 per mille of the carrier's hit points (times the caster's radiation).</summary>
    private void DarkExplosion(ActorBase on)
    {
        var vo = buffVo;
        // With 2000 hit points, a P1 of 100 gives 200, and a radiation buff on the caster with a
        // P3 of 1500 raises it to 300. The share stays a fraction until both factors are in, so it
        // is made whole only once.
        var share = Of(on.battleData.currHp) * PerMille(vo.ParamValue1);
        if (caster?.GetBuffByType(BuffType.Radiation) is { } radiation)
        {
            share *= PerMille(BuffText.UInt(radiation.buffVo.ParamValue3));
        }

        var amount = Whole(share);
        // DamageString takes its damage as text, so the element and the computed amount are joined
        // into one here, where other kinds pass P4 from the row.
        var text = TableKey.Of(vo.ParamValue2, amount);
        DamageString(on, text, vo.ParamValue2, Fix64.Zero);
    }

    /// <summary>Kind 701: maximum hit points raised by P1 per mille of the row's, and the same healed.</summary>
    private void BlessAddMaxHp(ActorBase on)
    {
        var data = on.battleData;
        // The base is the row's maximum and not the current one, so other bonuses do not compound:
        // a row of 5000 with a P1 of 200 adds 1000. Without a row the bonus is 0.
        var added = Whole(PerMille(buffVo.ParamValue1) * Of(data.cfgVo?.MaxHp ?? 0));
        data.tempBuffMaxAddHp = added;
        data.UpdateMaxHp();
        // The new maximum has to be in place first, or the healing would be capped at the old one.
        // The addition wraps on overflow instead of throwing.
        data.currHp = Math.Min(data.maxHp, unchecked(data.currHp + added));
        on.UpdateHp();
    }

    /// <summary>Kind 408 at its end: the caster's enemies near it are hit, the shield goes, the caster heals per enemy hit.</summary>
    private void ShieldBurst(ActorBase on)
    {
        // Without a caster there is no centre and nobody to heal, but the carrier's shield still
        // has to go.
        if (caster is not { } from)
        {
            EmptyShield(on);
            return;
        }

        var vo = buffVo;
        ShowOneShotAt(from.logicPosition, vo.Display2);
        // The reach is counted in units of textSize, so a P2 of 2000 is two of them. The test
        // below excludes the edge: an enemy at exactly that distance is spared.
        var reach = PerMille(vo.ParamValue2) * MapManager.textSize;
        var mainElement = BuffText.UInt(vo.ParamValue5);
        var hit = 0u;
        foreach (var enemy in BattleUtil.GetEnemys(from))
        {
            var data = enemy.battleData;
            if (data.isDead || data.isImmune || FixVector2.Distance(enemy.logicPosition, from.logicPosition) >= reach)
            {
                continue;
            }

            enemy.ReduceHp(from, vo.ParamValue4, mainElement, FixVector2.Zero, Fix64.Zero, "", "");
            ShowOneShotAt(enemy.logicPosition, vo.Display3);
            // Each enemy that passes the filter counts, whatever damage the hit did.
            hit++;
        }

        EmptyShield(on);
        // Three enemies hit with a P3 of 50 and a maximum of 2000 heal 3 × 0.05 × 2000 = 300; with
        // none hit the amount is 0.
        from.AddHp(Whole(Of(hit) * PerMille(vo.ParamValue3) * Of(from.battleData.maxHp)));
    }

    /// <summary>Kind 512 at its end: the caster's enemies near the carrier are hit.</summary>
    private void PasteBomb(ActorBase on)
    {
        // The enemies are found from the caster's side, so without a caster there is nobody to
        // hit.
        if (caster is not { } from)
        {
            return;
        }

        var vo = buffVo;
        ShowOneShotAt(on.logicPosition, vo.Display2);
        var reach = PerMille(vo.ParamValue2) * MapManager.textSize;
        foreach (var enemy in BattleUtil.GetEnemys(from))
        {
            var data = enemy.battleData;
            // The distance is measured from the carrier the bomb sits on, not from the caster as
            // in ShieldBurst, and the edge is again excluded.
            if (!data.isDead && !data.isImmune && FixVector2.Distance(enemy.logicPosition, on.logicPosition) < reach)
            {
                enemy.ReduceHp(from, vo.ParamValue4, vo.ParamValue1, FixVector2.Zero, Fix64.Zero, "", "");
            }
        }
    }

    /// <summary>Kind 415 each Interval, with or without a carrier: the actors of other camps near the caster are hit
    /// and pushed away. Without a caster there is no centre, and nothing happens.</summary>
    private void AreaHitAroundCaster()
    {
        // A caster outside any room ends it as well, because the victims are taken from the unit
        // lists of its room.
        if (caster?.battleData.mapRoom is not { } room)
        {
            return;
        }

        var vo = buffVo;
        var from = caster;
        var reach = PerMille(vo.ParamValue2) * MapManager.textSize;
        // The victims are gathered before the first hit, because a change to the room's unit lists
        // during the walk over them would make the enumeration throw.
        var victims = new List<ActorBase>();
        foreach (var (camp, units) in room.allUnits)
        {
            if (camp == from.battleData.campType)
            {
                continue;
            }

            foreach (var unit in units)
            {
                if (!unit.battleData.isDead && !unit.isRemove && FixVector2.Distance(unit.logicPosition, from.logicPosition) < reach)
                {
                    victims.Add(unit);
                }
            }
        }

        foreach (var victim in victims)
        {
            // The difference of the positions points from the caster to the victim and gives the
            // push its direction: a caster at (3, 2) and a victim at (5, 2) give (2, 0), straight
            // away from the centre.
            victim.ReduceHp(from, vo.ParamValue4, vo.ParamValue1, victim.logicPosition - from.logicPosition, Fix64.Zero, KnockBackBuff, "0");
        }
    }

    /// <summary>The knock-back buff every kind-415 hit carries.</summary>
    private const string KnockBackBuff = "20101";

    /// <summary>Kind 507 at its end: the energy blocks the carrier's kills gave back to the caster are taken away again.</summary>
    private void ReturnKillBlocks(ActorBase on)
    {
        if (caster is not { } from)
        {
            return;
        }

        var blocks = from.battleData.spEnergy;
        var count = on.battleData.addEnergyCount;
        // P3 lists the block sizes in the order they are taken back, separated by commas. The loop
        // ends at the kill count or at the end of the list, whichever comes first, and an empty
        // text removes nothing.
        var rest = buffVo.ParamValue3.AsSpan();
        var more = !rest.IsEmpty;
        for (var i = 0u; i < count && more; i++)
        {
            var size = BuffText.UInt(BuffText.Next(ref rest, ',', out more));
            // The last block of that size goes, so from 2, 3, 2 a size of 2 leaves 2, 3. If no
            // such block is left the size is skipped, and the maximum is lowered only along with a
            // block really removed, which keeps the two in step.
            var at = blocks.LastIndexOf(size);
            if (at >= 0)
            {
                blocks.RemoveAt(at);
                from.battleData.maxSpValue -= size;
            }
        }

        from.battleData.addEnergyCount = 0;
        from.UpdateEnergy();
    }
}

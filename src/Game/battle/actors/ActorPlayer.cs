using Engine;
using Game.Dungeon;
using Game.SceneObjects;
using Game.SkillObjects;
using Game.Skills;
using static Game.Battle.BattleNumbers;

namespace Game.Battle;

/// <summary>The hero of one player: an input half that only sends commands from the owning device, and an applied
/// half that every peer runs when the commands of a frame are applied.</summary>
/// <remarks>
/// Only the applied half changes simulation state. "Locked" means forbidden, dead, frozen or stunned (for movement
/// also rooted); a ghost is never locked. Logic thread only, except the input half, which runs between logic frames.
/// </remarks>
public partial class ActorPlayer : ActorBase
{
    /// <summary>Share of the old direction kept when a new one is given on ice (the double 0.96).</summary>
    public static readonly Fix64 IceTurnKeep = Fix64.FromDouble(0.96);

    /// <summary>Share of the direction lost each frame while sliding on ice (the double 0.02).</summary>
    public static readonly Fix64 IceSlideLoss = Fix64.FromDouble(0.02);

    /// <summary>The stick's full deflection (the double 80).</summary>
    public static readonly Fix64 FullDeflection = Fix64.FromDouble(80.0);

    /// <summary>World units per frame at full deflection and speed 1 (the double 0.035).</summary>
    public static readonly Fix64 WalkStep = Fix64.FromDouble(0.035);

    /// <summary>Factor from the attack stick to the aim command (<see cref="LockStepRules.AimScale"/>, which bounds it).</summary>
    public const float AimScale = LockStepRules.AimScale;

    /// <summary>Declared for the drawn side; the simulation reads <see cref="BattleData.isIceUp"/>.</summary>
    public bool isIceUp;

    /// <summary>The local stick is held (input half only; the simulated flag is <see cref="BattleData.moveState"/>).</summary>
    public bool moveState;

    /// <summary>The local attack button is held (input half only; the simulated flag is <see cref="BattleData.attackState"/>).</summary>
    public bool attackState;
    public bool isGhost;
    public uint monsterSoulNum;
    public bool isAvatar;
    public SkillData? avatarSkillData;

    /// <summary>Run-clock time before which the local input refuses a new cast.</summary>
    public Fix64 attackCdTime;
    public Fix64 addEnergyTime;
    public Fix64 reviveTime;
    public MapRoomDoor? mapRoomDoor;

    private static Fix64 Now => GameData.gameLogicRunTime;

    private bool IsLocked => !isGhost && (battleData.isForbid || battleData.isDead || battleData.isFrozen || battleData.isDizzy);

    private bool IsMoveLocked => IsLocked || (!isGhost && battleData.isStay);

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        var data = battleData;
        if (data.isDead)
        {
            if (isGhost && data.moveState)
            {
                Walk();
            }

            return;
        }

        if (Now > addEnergyTime)
        {
            addEnergyTime = Now + (EnergyIntervalFactor() * data.energyInterval);
            AddEnergy(data.reSpValue, false);
        }

        data.isIceUp = SceneTerrainWaterFrezon.IsOnIce(MapManager.GetGrid(logicPosition));
        if (data.isIceUp && !data.isIceShoes)
        {
            data.moveDirect = FixVector2.Lerp(data.moveDirect, FixVector2.Zero, IceSlideLoss);
            Walk();
        }
        else if (data.moveState)
        {
            Walk();
        }
        else if (MapManager.IsHole(logicPosition) && !MapManager.CanStandHole(logicPosition) && !data.isImmune)
        {
            DropDie(FixVector2.Zero);
            data.moveDirect = FixVector2.Zero;
        }

        if (ShieldWall.FixPos(logicPosition, out var offset))
        {
            UpdatePosition(offset);
        }
    }

    /// <summary>Takes over the buffs carried from a previous actor or level, last to first.</summary>
    public override void Init()
    {
        var data = battleData;
        for (var i = data.buffList.Count - 1; i >= 0; i--)
        {
            if (!data.buffValues.TryGetValue(data.buffList[i], out var buff))
            {
                continue;
            }

            buff.target = this;
            if (buff.isRemove)
            {
                buff.isRemove = false;
                GameData.logicObjects.Add(buff);
            }
        }
    }

    public override void LoadAssetsComplete()
    {
        var data = battleData;
        for (var i = data.buffList.Count - 1; i >= 0; i--)
        {
            if (data.buffValues.TryGetValue(data.buffList[i], out var buff))
            {
                buff.ResetBuffDisplay();
            }
        }
    }

    // ---- input half (the owning device only) ----------------------------------------------------------------------

    public override void MoveState(bool value)
    {
        if (value == moveState || (!isGhost && (battleData.isDead || battleData.isFrozen || battleData.isDizzy)))
        {
            return;
        }

        moveState = value;
        LockStepUtil.MoveState(value);
    }

    public void MoveDirect(System.Numerics.Vector2 value)
    {
        if (!IsMoveLocked)
        {
            LockStepUtil.MoveDirect(value.X, value.Y);
        }
    }

    public void AttackDirect(System.Numerics.Vector2 value)
    {
        if (!IsLocked)
        {
            LockStepUtil.AttackDirect(value.X * AimScale, value.Y * AimScale);
        }
    }

    /// <summary>The attack button: a press casts the selected spell (or the ghost's skill), a release ends the cast.</summary>
    public void Attack(bool value)
    {
        if (value == attackState || IsLocked)
        {
            return;
        }

        attackState = value;
        var data = battleData;
        if (GameData.elements.Count > 0)
        {
            data.lastUseElement.Clear();
            data.lastUseElement.AddRange(GameData.elements);
        }

        if (!value)
        {
            LockStepUtil.StopAttack();
        }
        else if (isGhost)
        {
            if (Now <= attackCdTime)
            {
                Refuse("210283");
            }
            else
            {
                attackCdTime = Now + data.GetMaxCdTime();
                LockStepUtil.Attack(avatarSkillData?.skillVo.Id ?? 0, 0, 0, 0);
            }
        }
        else
        {
            PressAttack(data);
        }

        GameData.elements.Clear();
        if (!LocalManager.isAutoMagic)
        {
            data.currSkillData = null;
            EventSystem.DispatchEvent(EventType.ClearElement);
        }
    }

    // ---- applied half (every peer, inside the logic frame) --------------------------------------------------------

    public void SetMoveState(bool value)
    {
        battleData.moveState = value;
        UpdateAnimation();
    }

    public void SetMoveDirect(FixVector2 value)
    {
        var data = battleData;
        if (IsMoveLocked)
        {
            return;
        }

        if (data.isChaos)
        {
            value = -value;
        }

        if (!data.moveState)
        {
            return;
        }

        data.moveDirect = data.isIceUp && !data.isIceShoes ? FixVector2.Lerp(value, data.moveDirect, IceTurnKeep) : value;
        if (!data.attackState)
        {
            UpdateDirect(data.moveDirect);
        }
    }

    public void AttackDirect(FixVector2 value)
    {
        if (IsLocked || skillBase == null)
        {
            return;
        }

        UpdateDirect(value);
        skillBase.UpdateDirect(value);
    }

    /// <summary>A cast: the cooldown is taken before the lock test, so a locked hero still starts one.</summary>
    public void StartAttack(uint skillId, uint element1, uint element2, uint element3)
    {
        var data = battleData;
        if (!TryCastRow(skillId, VlPb.LockStepType.C2Cattack, out var row) || Now < data.attackCdTime)
        {
            return;
        }

        data.attackCdTime = Now + data.GetMaxCdTime();
        if (IsLocked)
        {
            return;
        }

        data.attackState = true;
        if (CheckEnergy(row, true))
        {
            data.isHiding = false;
            SkillManager.UseSkill(this, row, false);
            ShowCharge(row);
            var dress = data.dressVo;
            if (dress is { Element: not 0, TriggerSkillType: 2 } && (dress.Element == element1 || dress.Element == element2 || dress.Element == element3))
            {
                SkillManager.TriggerSkill(this, dress.TriggerSkillId);
            }

            for (var i = data.accessorys.Count - 1; i >= 0; i--)
            {
                var accessory = data.accessorys[i];
                if ((AccessroyType)accessory.Type == AccessroyType.Use23SkillAddEnergy && row.ComboType is 2 or 3)
                {
                    AddEnergy(TableText.ParseUInt(accessory.Parameter1), false);
                }
            }
        }

        UpdateAnimation();
    }

    public void StopAttack()
    {
        battleData.attackState = false;
        CastOver();
        UpdateAnimation();
        (headBar as PlayerHeadBar)?.SetPower(false, 0f, false);
    }

    /// <summary>A held-element spell as its button makes it: the element is one the hero holds and the skill is that
    /// element's own spell for the hero (the rule every peer applies to a peer's command).</summary>
    public bool IsHeldElementSpell(uint skillId, uint element) =>
        battleData.elements.Contains(element) && SkillManager.GetElementPressSkill(element, battleData.cfgId)?.SkillId == skillId;

    /// <summary>The held-element spell: no cooldown and no lock test. The costume's repeat follows a cast that was
    /// paid for only: without the energy there is no spell to cast once more.</summary>
    public void PressSkill(uint skillId, uint element)
    {
        if (!TryCastRow(skillId, VlPb.LockStepType.C2CpressSkill, out var row) || !CheckEnergy(row, true))
        {
            return;
        }

        SkillManager.UseSkill(this, row, true);
        var dress = battleData.dressVo;
        if (dress != null && element == dress.Element && dress.TriggerSkillType == 3)
        {
            SkillManager.TriggerSkill(this, skillId);
        }
    }

    public override void SetForbid(bool bol, bool setMoveState)
    {
        base.SetForbid(bol, false);
        if (!bol)
        {
            UpdateAnimation();
            return;
        }

        if (!battleData.isDead)
        {
            PlayAnimation(AnimationName.Idle);
        }

        if (setMoveState)
        {
            battleData.moveState = false;
        }
    }

    public override void CastOver()
    {
        skillBase?.CastOver();
        skillBase = null;
        battleData.attackState = false;
        battleData.attackMoveSpeed = Fix64.One;
        if (!battleData.isDead)
        {
            UpdateAnimation();
        }
    }

    public override void AddEnergy(uint value, bool showEffect)
    {
        if (showEffect && drawnObject != null)
        {
            SkillManager.ShowEffect("ItemFX_EnergyGainSmall", logicPosition, 2);
        }

        var boost = GetBuffByType(BuffType.AddReEnergyNum);
        if (boost?.buffVo != null)
        {
            value = Whole(Of(value) * PerMille(boost.buffVo.ParamValue1));
        }

        var data = battleData;
        data.currSpValue = (uint)Math.Min(data.maxSpValue, (ulong)data.currSpValue + value);
        UpdateEnergy();
    }

    public override void UpdateEnergy() => headBar?.UpdateEnergy(battleData.currSpValue, battleData.maxSpValue, battleData.spEnergy);

    public void UpdateAnimation()
    {
        var data = battleData;
        if (data.isDead)
        {
            return;
        }

        PlayAnimation((data.attackState, data.moveState) switch
        {
            (true, false) => AnimationName.HeroSkillAttackStand,
            (true, true) => AnimationName.HeroSkillAttackMove,
            (false, false) => AnimationName.Idle,
            _ => AnimationName.Run,
        });
    }

    /// <summary>The energy test of a spell and, with <paramref name="costSp"/>, its payment from the last full blocks.</summary>
    /// <remarks>Full blocks are counted from the first; paying leaves the rest plus the first n − cost blocks, which
    /// is not the same as taking the cost's block sizes off the energy.</remarks>
    public bool CheckEnergy(SkillLevelVo skillVo, bool costSp)
    {
        var data = battleData;
        var cost = skillVo.SpCost;
        foreach (var accessory in data.accessorys)
        {
            switch ((AccessroyType)accessory.Type)
            {
                case AccessroyType.PressSkillNoEnergy when skillVo.ComboType == 4:
                    cost = 0;
                    break;
                case AccessroyType.UseSkillReduceCostEnenry when skillVo.ComboType == 3:
                    cost = Math.Max(1, cost - 1);
                    break;
                case AccessroyType.ReverseBladeSword:
                    cost = skillVo.ComboType is 4 or 1 ? cost + 1 : 0;
                    break;
                case AccessroyType.LowHPReleseSkillWithNoEnergy when data.currHp <= TableText.ParseUInt(accessory.Parameter1):
                    cost = 0;
                    break;
                default:
                    break;
            }
        }

        var blocks = data.spEnergy;
        var full = 0;
        var rest = data.currSpValue;
        while (full < blocks.Count && rest >= blocks[full])
        {
            rest -= blocks[full];
            full++;
        }

        if (full < cost)
        {
            headBar?.ShowNoEnergy(cost);
            return false;
        }

        if (costSp)
        {
            var kept = rest;
            for (var i = 0; i < full - (int)cost; i++)
            {
                kept += blocks[i];
            }

            data.currSpValue = kept;
            UpdateEnergy();
        }

        return true;
    }

    /// <summary>A coin pick-up with its bonuses, the blessings' heal and energy, and the local read-out.</summary>
    public void PickUpCoin(uint num)
    {
        var data = battleData;
        var coins = Whole(Of(num) * (Fix64.One + data.addCoinNumRate));
        var heal = BlessingValue(BuffType.BlessPickupAddHp);
        var energy = BlessingValue(BuffType.BlessPickupAddMp);
        foreach (var accessory in data.accessorys)
        {
            switch ((AccessroyType)accessory.Type)
            {
                case AccessroyType.GetMoneyAddHp:
                    heal = unchecked(heal + TableText.ParseUInt(accessory.Parameter1));
                    break;
                case AccessroyType.AddMoney:
                    coins = unchecked(coins + TableText.ParseUInt(accessory.Parameter1));
                    break;
                default:
                    break;
            }
        }

        if (heal != 0)
        {
            AddHp(heal);
        }

        if (energy != 0)
        {
            AddEnergy(energy, true);
        }

        BattleUtil.AddGoldCoin(this, coins);
        SkillManager.ShowEffect("Gain_Gold", logicPosition, 2);
        if (IsLocalPlayer)
        {
            TellPickUp("+" + coins.ToString(System.Globalization.CultureInfo.InvariantCulture), ShowMsgColorType.Gold);
        }
    }

    public void PickUpEnergy(uint num)
    {
        battleData.AddElementEnergy(num);
        SkillManager.ShowEffect("Gain_Elem", logicPosition, 2);
        if (IsLocalPlayer)
        {
            TellPickUp("+" + num.ToString(System.Globalization.CultureInfo.InvariantCulture), ShowMsgColorType.ElementEnergy);
        }
    }

    public override void KillActor(ActorBase? caster)
    {
        base.KillActor(caster);
        if (caster != null)
        {
            caster.battleData.multKillPlayerNum++;
        }
    }

    public override void Die()
    {
        base.Die();
        var data = battleData;
        data.moveState = false;
        data.moveDirect = FixVector2.Zero;
        headBar?.Node.SetActive(false);
        headSkill?.Node.SetActive(false);
        if (MapManager.sceneType == SceneType.MultBattle)
        {
            RingDeath(data);
        }

        if (!IsLocalPlayer)
        {
            return;
        }

        moveState = false;
        RunServer.Current.PlayerDie(true);
        if (MapManager.sceneType != SceneType.MultBattle)
        {
            BattleNumbers.Windows?.OpenWindow(WindowKey.LevelResultView, [LevelResultEnum.Fail]);
        }
        else if (BattleNumbers.Windows is { } windows && !windows.HasWindow(WindowKey.HonorResultView))
        {
            windows.OpenWindow(WindowKey.BattleResultView, [false]);
            RunServer.Current.SetRoundFlow(MapManager.currLevel, 3, 0, 0, 1, data.multChikenRank, 0, 0, 0, 0, 0, 0, "", 0, "", 0, 0, "");
        }
    }

    /// <summary>Enough souls bring the ghost back; otherwise the local player hears how many are missing.</summary>
    public void CheckGhost()
    {
        var needed = ParameterUInt("36");
        if (monsterSoulNum >= needed)
        {
            monsterSoulNum = 0;
            BattleUtil.ChangeGhostToActor(this);
            return;
        }

        if (IsLocalPlayer)
        {
            var text = LanguageManager.GetText("210244").Replace("{0}", (needed - monsterSoulNum).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
            EventSystem.DispatchEvent(EventType.GhostTip, new GhostTipData(true, text));
        }
    }

    /// <summary>Back to life; a ghost is turned back first, which revives it once more on the way (so twice).</summary>
    public override void Revive()
    {
        base.Revive();
        if (isGhost)
        {
            BattleUtil.ChangeGhostToActor(this);
        }

        battleData.isGiveup = false;
        reviveTime = Now;
        headBar?.Node.SetActive(true);
        headSkill?.Node.SetActive(true);
        if (IsLocalPlayer)
        {
            BattleNumbers.Windows?.CloseWindow(WindowKey.LevelResultView);
        }

        AddBuff(this, "80101", "");
    }

    /// <summary>Whether a peer's command may cast this id: a level-1 row this hero could send, judged from its own
    /// battle data (its hero's spell rows, held spells included; its recipes; its ghost skill), never the local profile.</summary>
    /// <remarks>Any other id is ignored on every peer alike, with a warning, instead of aborting the frame.</remarks>
    private bool TryCastRow(uint skillId, VlPb.LockStepType kind, out SkillLevelVo row)
    {
        row = null!;
        if (CanSend(skillId) && SkillLevelCFG.items.TryGetValue(TableKey.Of(skillId, 1), out var found))
        {
            row = found;
            return true;
        }

        LockStepRules.Dropped(kind, battleData.uid, $"skill {skillId} is one this hero cannot cast");
        return false;
    }

    private bool CanSend(uint skillId)
    {
        var data = battleData;
        if (isGhost)
        {
            return avatarSkillData?.skillVo.Id == skillId;
        }

        foreach (var spell in SkillCFG.items)
        {
            if (spell.Career == data.cfgId && spell.SkillId == skillId)
            {
                return true;
            }
        }

        return Recipes(data.allSkillRecipes, skillId) || Recipes(data.skillRecipes, skillId);
    }

    private static bool Recipes(List<uint> recipeIds, uint skillId)
    {
        foreach (var id in recipeIds)
        {
            if (SkillRecipeCFG.items.TryGetValue(TableKey.Of(id), out var recipe) && recipe.SkillId == skillId)
            {
                return true;
            }
        }

        return false;
    }

    private void PressAttack(BattleData data)
    {
        var spell = data.currSkillData;
        if (spell == null)
        {
            Refuse("210284");
        }
        else if (Now < attackCdTime)
        {
            Refuse("210283");
        }
        else if (Now == attackCdTime)
        {
            // Exactly at the end of the cooldown the press does nothing.
        }
        else if (CheckEnergy(spell.skillVo, false))
        {
            attackCdTime = Now + data.GetMaxCdTime();
            var e = data.lastUseElement;
            LockStepUtil.Attack(spell.skillVo.Id, e.Count > 0 ? e[0] : 0, e.Count > 1 ? e[1] : 0, e.Count > 2 ? e[2] : 0);
            EventSystem.DispatchEvent(EventType.UseMagicSuccess);
            if (GameData.isGuide)
            {
                EventSystem.DispatchEvent(EventType.UseSkill_Guide, spell.skillVo.ComboType);
            }
        }
        else
        {
            EventSystem.DispatchEvent(EventType.UseMagicFail);
            Refuse("210207");
        }
    }

    private void Refuse(string textId)
    {
        attackState = false;
        SkillManager.ShowEffect("com_WrongSpell", logicPosition, 2);
        EventSystem.DispatchEvent(EventType.ShowMsg, new ShowMsgData(LanguageManager.GetText(textId)));
    }

    private void ShowCharge(SkillLevelVo row)
    {
        if (headBar is not PlayerHeadBar bar)
        {
            return;
        }

        var charge = PerMille(row.ChargeTime);
        if (charge > Fix64.Zero)
        {
            bar.SetPower(true, (float)(charge * battleData.equipTalentCapacity * battleData.accessoryCapacity), false);
        }
        else if (row.SkillType is 1 or 2 or 3 or 4 or 5 or 11 or 12 or 16)
        {
            bar.SetPower(true, (float)PerMille(row.Duration), false);
        }
    }

    /// <summary>The walking step: the stick's share of its full deflection times the row's and the actor's speeds,
    /// slowed further while casting.</summary>
    private void Walk()
    {
        var data = battleData;
        var direct = data.moveDirect;
        var rowSpeed = data.cfgVo == null ? Fix64.Zero : PerMille(data.cfgVo.MoveSpeed);
        var step = direct.normalized * (direct.magnitude / FullDeflection) * WalkStep * rowSpeed * data.speed * data.moveSpeed;
        if (data.attackState)
        {
            step = step * data.accessoryAttackMoveSpeed * data.attackMoveSpeed * (Fix64.One + data.buffMoveSpeed);
        }

        UpdatePosition(step);
    }

    /// <summary>The factor on the regeneration interval from the accessories, in slot order.</summary>
    private Fix64 EnergyIntervalFactor()
    {
        var data = battleData;
        var b = Fix64.One;
        foreach (var accessory in data.accessorys)
        {
            switch ((AccessroyType)accessory.Type)
            {
                case AccessroyType.AddMpGridAndAddResMpSpeed:
                    b *= PerMille(accessory.Parameter2);
                    break;
                case AccessroyType.ReviveAddDamageAndReEnergy:
                    var rate = PerMille(accessory.Parameter3);
                    b = Now - reviveTime <= PerMille(accessory.Parameter1) ? b * rate : b / rate;
                    break;
                case AccessroyType.LowHPAddReEnergy:
                    var low = PerMille(accessory.Parameter2);
                    b = data.currHp <= TableText.ParseUInt(accessory.Parameter1) ? b * low : b / low;
                    break;
                default:
                    break;
            }
        }

        return b;
    }

    /// <summary>The first parameter of a pick-up blessing whose third parameter is "2"; 0 without one.</summary>
    private uint BlessingValue(BuffType type)
    {
        var buff = GetBuffByType(type);
        return buff?.buffVo is { ParamValue3: "2" } row ? row.ParamValue1 : 0;
    }

    private static void TellPickUp(string text, ShowMsgColorType color)
    {
        EventSystem.DispatchEvent(EventType.UpdateMoney);
        BattleNumbers.Audio?.Play(Presentation.GetAudioName(2008));
        EventSystem.DispatchEvent(EventType.ShowMoneyMsg, new ShowMsgData(text, color));
    }

    /// <summary>A death in the survival ring: the place, the result check and the local reports.</summary>
    private void RingDeath(BattleData data)
    {
        data.surviveTotalTime = Now;
        data.multChikenRank = GameData.multChikenRank;
        GameData.multChikenRank -= 1;
        BattleUtil.CheckGameResult();
        if (!IsLocalPlayer)
        {
            return;
        }

        var rank = data.multChikenRank;
        RunServer.Current.GetHonor(rank);
        if (Session.Current.roomInfo is { IsSystem: true } && rank != 1)
        {
            RunReports.Current.LivenessTask(10301, 1, rank, 0);
            RunReports.Current.OperationEvent(102, rank, 0, Whole(Thousand * BattleUtil.OperationDaiBPower()));
        }

        EventSystem.DispatchEvent(EventType.UpdateRoomPlayer);
    }
}

using Game.Dungeon;
using Game.Monsters;
using Game.Skills;
using static Game.Battle.BattleNumbers;

namespace Game.Battle;

/// <summary>Brings actors into a run: each player's hero, single monsters and summons (at once or after a delay),
/// and the monster groups of rooms.</summary>
/// <remarks>Runs in the logic frame on logic time and the shared stream, so every peer makes the same actors in the
/// same order. Keeps no state: a delayed creation lives only in its pending global timer. A row the creation needs
/// and the tables lack aborts that creation.</remarks>
public static class ActorFactory
{
    private static readonly Fix64 BirthEffectSeconds = 3;

    /// <summary>The hero of a player, entered into its room; its body loads later and goes to the callback.</summary>
    public static ActorPlayer CreatePlayer(BattleData battleData, FixVector2 pos, CampType campType, MapRoom? mapRoom, Action<Engine.Node>? actionCallback)
    {
        var actor = new ActorPlayer();
        actor.SetData(battleData);
        actor.SetPosition(pos);
        battleData.campType = campType;
        actor.originPos = pos;
        battleData.actorBase = actor;
        BattleUtil.EnterRoom(actor, mapRoom);
        actor.Init();
        VisualFactory.CreateAcotr(actor, ToVector(pos), actionCallback);
        return actor;
    }

    /// <summary>A monster, boss or summon after a logic-time delay, optionally announced by a birth effect (then it
    /// comes 1 s later still).</summary>
    public static void CreateActor(uint cfgId, FixVector2 pos, CampType campType, MapRoom? mapRoom, ActorBase? master, Fix64 delayTime, bool showBirthEffect) =>
        DelayDoManager.Instance.DelayDo(delayTime, () =>
        {
            if (!showBirthEffect)
            {
                CreateActor(cfgId, pos, campType, mapRoom, master, Fix64.Zero);
                return;
            }

            SkillManager.ShowEffect("Env_MonsterPoint", pos, BirthEffectSeconds);
            DelayDoManager.Instance.DelayDo(Fix64.One, () => CreateActor(cfgId, pos, campType, mapRoom, master, Fix64.Zero));
        });

    /// <summary>A monster, boss or summon at once, its hit points and damage scaled by the level in force and the
    /// number of players; a non-zero duration ends it after that long.</summary>
    public static ActorBase CreateActor(uint cfgId, FixVector2 pos, CampType campType, MapRoom? mapRoom, ActorBase? master, Fix64 durationTime)
    {
        var data = new BattleData();
        data.SetData(cfgId, 0);
        data.campType = campType;
        if (data.actorType != ActorType.Player)
        {
            ScaleByLevel(data);
        }

        var actor = GetActorBase(data.cfgVo!);
        actor.SetData(data);
        actor.SetPosition(pos);
        actor.originPos = pos;
        actor.master = master;
        data.actorBase = actor;
        if (master != null)
        {
            master.pets.Add(actor);
            data.isCallActor = true;
        }

        VisualFactory.CreateAcotr(actor, ToVector(pos), null);
        actor.Init();
        BattleUtil.EnterRoom(actor, mapRoom);
        if (durationTime != Fix64.Zero)
        {
            actor.DelayDie(durationTime);
        }

        return actor;
    }

    /// <summary>A room's monster group: ids and cells are paired by draws (id first, then cell) until either list is
    /// empty; a world boss replaces the first monster made. The caller's cell list loses the cells used.</summary>
    public static void CreateMonsterGroup(uint groupId, List<FixVector2> monsterGridPos, MapRoom mapRoom, uint worldBossId, Fix64 delayTime, bool showBirthEffect)
    {
        var group = Row(MonsterGroupCFG.items, TableKey.Of(groupId), "MonsterGroup");
        var ids = TableText.UInts(group.Monsters, ',');
        while (ids.Count > 0 && monsterGridPos.Count > 0)
        {
            var i = SRandom.Range(0, ids.Count);
            var j = SRandom.Range(0, monsterGridPos.Count);
            var id = worldBossId != 0 ? worldBossId : ids[i];
            var cell = monsterGridPos[j];
            var position = MapManager.GetPos(mapRoom.offsetX + (int)(long)cell.x, mapRoom.offsetY + (int)(long)cell.y);
            CreateActor(id, position, CampType.Monster, mapRoom, null, delayTime, showBirthEffect);
            ids.RemoveAt(i);
            monsterGridPos.RemoveAt(j);
            worldBossId = 0;
        }
    }

    /// <summary>A new actor of the class the row's monster type names; any other type makes a common monster.</summary>
    public static ActorBase GetActorBase(ActorVo actorVo)
    {
        ActorMonster actor = actorVo.MonsterType switch
        {
            2 => new MonsterFlyGoblin(),
            3 => new MonsterGoblinArcher(),
            4 => new MonsterGoblinShield(),
            5 => new MonsterBattery(),
            6 => new MonsterGiant(),
            7 => new MonsterSmallYeti(),
            8 => new MonsterBigYeti(),
            9 => new MonsterMadYeti(),
            10 => new MonsterLavalBall(),
            11 => new MonsterLittleSprite(),
            12 => new MonsterOldSprite(),
            13 => new MonsterTreeMage(),
            14 => new MonsterTreeWarrior(),
            15 => new MonsterLittleMouse(),
            16 => new MonsterHamsterBall(),
            17 => new MonsterLittleStud(),
            19 => new MonsterLighting(),
            20 => new MonsterShadowDemon(),
            21 => new MonsterLittleDemon(),
            22 => new MonsterBurstBomb(),
            23 => new MonsterDelayKillSelf(),
            24 => new MonsterC4Bomber(),
            25 => new MonsterChaseBomb(),
            26 => new MonsterMinerForeman(),
            27 => new MonsterPrisonerMiner(),
            28 => new MonsterLavalBall(),
            29 => new MonsterMoveAway(),
            1010 => new World1Boss(),
            1011 => new World1BossCut(),
            1020 => new World2Boss(),
            1021 => new World2BossCut(),
            1030 => new World3Boss(),
            1031 => new World3BossBomb(),
            1032 => new World3BossCut(),
            1040 => new World4Boss(),
            1041 => new World4BossCut(),
            1050 => new World5Boss(),
            1060 => new World6Boss(),
            1070 => new World7Boss(),
            1080 => new World8Boss(),
            1081 => new MonsterDefenceTree(),
            1090 => new World9Boss(),
            2010 => new MonsterMageBoss(),
            2020 => new MonsterCoccoChicken(),
            2021 => new MonsterSmallChicken(),
            2022 => new MonsterSmallChickenPerformer(),
            3010 => new MonsterOnion(),
            3020 => new MonsterPurplePotato(),
            3030 => new MonsterElementKiller(),
            3040 => new MonsterShadowFire(),
            3050 => new MonsterEightClaws(),
            3060 => new MonsterAbyessLoard(),
            9001 => new MonsterBlackMarketMan(),
            9010 => new FireSlimeBoss(),
            9020 => new IceQueenBoss(),
            _ => new MonsterCommon(),
        };
        actor.isAI = true;
        return actor;
    }

    /// <summary>Hit points × the level boosts × (1 + players × "28" / 1000) in a match; the damage factor from the
    /// same rows.</summary>
    private static void ScaleByLevel(BattleData data)
    {
        var h = Fix64.One;
        var d = Fix64.One;
        if (GameData.gameMode == VlPb.GameMode.Story)
        {
            if (MapManager.currStoryLevelVo is { } level)
            {
                h = PerMille(level.MonsterHpBoost);
                d = PerMille(level.MonsterDmgBoost);
            }

            if (MapManager.currStoryWorldLevelVo is { } world)
            {
                h *= PerMille(world.HpBoost);
                d *= PerMille(world.DmgBoost);
            }
        }
        else
        {
            if (MapManager.currRoguelikeLevelVo is { } level)
            {
                h = PerMille(level.MonsterHpBoost);
                d = PerMille(level.MonsterDmgBoost);
            }

            if (MapManager.currRoguelikeWorldLevelVo is { } world)
            {
                h *= PerMille(world.HpBoost);
                d *= PerMille(world.DmgBoost);
            }
        }

        var hp = Of(data.cfgVo!.MaxHp) * h;
        if (LogicMode.isMultPlayer)
        {
            hp *= Fix64.One + (Of((uint)GameData.actorDatas.Count) * Of(ParameterUInt("28")) / Thousand);
        }

        data.currHp = Whole(hp);
        data.maxHp = data.currHp;
        data.damageAdd = d;
    }

    private static System.Numerics.Vector2 ToVector(FixVector2 pos) => new((float)pos.x, (float)pos.y);
}

using Engine;
using Game.Battle;
using Game.SceneObjects;
using Game.Skills;

namespace Game.Monsters;

/// <summary>The travelling merchant of the shop room, built as a monster so that he can be attacked: peaceful he
/// offers the shop; the first hit warns, the second closes the shop, and after it he is hostile for good. Hostile he
/// takes the wares off the counter once, follows his target from room to room by teleport, fights with his skills
/// and, dying, drops every ware he took in the order he took them.</summary>
public class MonsterBlackMarketMan : ActorMonster
{
    private const string NpcRow = "2009";
    private const string FirstWarning = "210166";
    private const string LastWarning = "210167";
    private const string TitleText = "210446";
    private static readonly Fix64 WarningTime = 3;

    public NpcVo npcVo = new();
    public Node? titleRender;
    public int hitCount;
    public bool isPickUp;
    public bool isBeAttack;
    public Fix64 randRoomTime;
    public Fix64 intervalTime;
    public readonly List<ItemUseVo> marketItems = [];
    public object[] sceneActionParaValues = [0u, ""];

    private static Fix64 Now => GameData.gameLogicRunTime;

    public override void Init()
    {
        base.Init();
        ignoreRoom = true;
        npcVo = BattleNumbers.Row(NpcCFG.items, NpcRow, "Npc");
        intervalTime = BattleNumbers.PerMille(MonsterRows.Parameter("22"));
        EventSystem.AddEvent(EventType.ShowBlackTitle, OnShowBlackTitle);
        sceneActionParaValues = [npcVo.EventType, npcVo.EventValue];
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (isBeAttack)
        {
            Hostile();
        }
        else
        {
            Peaceful();
        }
    }

    public override void Die()
    {
        base.Die();
        foreach (var ware in marketItems)
        {
            DropUtil.CreateDropItem(ware.Id, 1, logicPosition);
        }
    }

    public override void Kill()
    {
        base.Kill();
        ProcessActionUtil.CancelAction(this, null);
        EventSystem.RemoveEvent(EventType.ShowBlackTitle, OnShowBlackTitle);
        EventSystem.DispatchBattleInstant(EventType.BlackMarketShow, false);
        EngineHost.Destroy(titleRender);
        titleRender = null;
    }

    /// <summary>Drawing only: the name title over him while the local player is in a shop room and he trades.</summary>
    public void OnShowBlackTitle(EventData data)
    {
        if (!GameData.RunRender)
        {
            return;
        }

        if (data.data is not true)
        {
            titleRender?.SetActive(false);
            return;
        }

        if (battleData.isDead || isBeAttack)
        {
            return;
        }

        if (titleRender != null)
        {
            titleRender.SetActive(true);
            return;
        }

        if (SkillManager.Drawing)
        {
            ResourceManager.Instance?.LoadGUI("TitleRender", template =>
            {
                if (template != null && !isRemove && titleRender == null && drawnObject is { IsDestroyed: false } body)
                {
                    titleRender = template.Instantiate(body);
                    titleRender.Name = "TitleRender_" + TitleText;
                }
            });
        }
    }

    /// <summary>A recorded hit warns (immune 3 s each time); otherwise the shop is offered to a player next to him.</summary>
    private void Peaceful()
    {
        if (beHitTime == Fix64.Zero)
        {
            ProcessActionUtil.CheckAction(this, SceneEventType.NpcEvent, sceneActionParaValues, null, null);
            return;
        }

        if (hitCount == 0)
        {
            Warn(battleData);
        }
        else if (hitCount == 1)
        {
            WarnLast(battleData);
        }
    }

    // The warnings' timers capture the record in methods of their own: a closure's captures are made where the
    // captured variable's scope begins, so in the walk above it would be made in every frame he stands peaceful.
    private void Warn(BattleData data)
    {
        beHitTime = Fix64.Zero;
        data.isImmune = true;
        Dialogue(FirstWarning);
        DelayDo(WarningTime, () =>
        {
            hitCount++;
            data.isImmune = false;
        });
    }

    private void WarnLast(BattleData data)
    {
        beHitTime = Fix64.Zero;
        data.isImmune = true;
        ProcessActionUtil.CancelAction(this, null);
        EventSystem.DispatchBattleInstant(EventType.BlackMarketShow, false);
        Dialogue(LastWarning);
        DelayDo(WarningTime, () =>
        {
            isBeAttack = true;
            ProcessActionUtil.CancelAction(this, null);
            data.isImmune = false;
        });
    }

    private void Hostile()
    {
        titleRender?.SetActive(false);
        if (!isPickUp)
        {
            PickUp();
        }

        if (IsLock() || skillBase != null)
        {
            return;
        }

        if (FindTarget())
        {
            if (FindSkill())
            {
                Chase(targetObject!);
            }

            return;
        }

        if (Now > randRoomTime)
        {
            randRoomTime = Now + intervalTime;
            Wander();
        }
    }

    /// <summary>Once: the charge machine goes, the wares are taken from the last to the first.</summary>
    private void PickUp()
    {
        isPickUp = true;
        SceneFuncBlackMarketCharge.Instance?.Kill();
        EventSystem.DispatchBattleEvent(EventType.BlackMarketPickUp);
        var wares = SceneFuncBlackMarket.blackMarketItemList;
        for (var i = wares.Count - 1; i >= 0; i--)
        {
            var ware = wares[i];
            marketItems.Add(ware.itemUseVo);
            ware.Kill();
            wares.RemoveAt(i);
        }
    }

    /// <summary>In reach in the same room he fights; otherwise at most once a second he teleports towards the target.</summary>
    private void Chase(ActorBase target)
    {
        var reach = BattleNumbers.PerMille(battleData.currSkillData!.skillVo.Distance) * MapManager.textSize;
        if (target.battleData.mapRoom == battleData.mapRoom && FixVector2.Distance(logicPosition, target.logicPosition) <= reach)
        {
            if (Now > attackInterval)
            {
                Attack();
            }
            else
            {
                Idle();
            }

            return;
        }

        if (MoveTeleport(out var pos) && target.battleData.mapRoom is { } room)
        {
            PlayAnimation("Disappear");
            BattleUtil.MoveTeleport(this, logicPosition, pos, room, true);
        }
    }

    /// <summary>Without a target: a drawn room of the level and a random cell of it; shown only where a player is.</summary>
    private void Wander()
    {
        var rooms = MapManager.allRoomList;
        if (rooms.Count == 0)
        {
            return;
        }

        var room = rooms[SRandom.Range(0, rooms.Count)];
        PlayAnimation("Disappear");
        BattleUtil.MoveTeleport(this, logicPosition, MapManager.GetPos(room.RandPos()), room, room.isEnter);
    }

    private static void Dialogue(string textId) =>
        EventSystem.DispatchEvent(EventType.ShowDialogue, new ShowDialogueData(true, LanguageManager.GetText(textId), "ded3cb", "Icon_QT_DarkSellerHead", "UI_DarkSellerDiaBG", 2f));

    protected override void WriteActorState(RunStateWriter writer)
    {
        base.WriteActorState(writer);
        writer.Add("hitCount", hitCount);
        writer.Add("isPickUp", isPickUp);
        writer.Add("isBeAttack", isBeAttack);
        writer.Add("randRoomTime", randRoomTime);
        writer.Add("intervalTime", intervalTime);
        writer.Add("marketItems", marketItems.Count);
        foreach (var ware in marketItems)
        {
            writer.Add("ware", ware.Id);
        }
    }
}

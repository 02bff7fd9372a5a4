using System.Globalization;
using Engine;
using Game.Dungeon;
using Game.SceneObjects;
using VlPb;

namespace Game.Battle;

/// <summary>Lock-step commands: one builder per input kind and the one applier that every logic frame calls.</summary>
/// <remarks>
/// Every player input that changes the simulation travels as a command: the builders hand it to
/// <see cref="IRunServer.SendLockStep"/> (the network layer's send), which queues it for the next frame in single player and sends it to the room server
/// in a match; each logic frame applies its list in order, so all clients apply the same inputs at the same frame.
/// Builders run outside logic frames, the applier only inside one. Main thread only.
/// </remarks>
public static class LockStepUtil
{
    // The kick dialog's confirm, made once (the dialog keeps the delegate it is given).
    private static readonly CallBack kickCallBack = MapManager.EnterHome;

    /// <summary>The warning of an emoji id without a row, at a bounded rate.</summary>
    private static readonly LogThrottle emojiLog = new();

    // ---- builders -------------------------------------------------------------------------------------------------

    /// <summary>The empty command that goes with every frame re-request.</summary>
    public static void StepNone() => Send(LockStepType.NoneType);

    /// <summary>Asks the room server again for a frame that has not come, with the empty command that goes with it.</summary>
    public static void AskForFrame(uint frame)
    {
        StepNone();
        RunServer.Current.RequestLockStep(frame);
    }

    /// <summary>Sends this client's state report when <paramref name="frame"/> is the frame the room server asked it for.</summary>
    public static void ReportStateAt(uint frame)
    {
        if (frame == Session.Current.checkFrameNumber)
        {
            RunServer.Current.SendClientUserInfo();
        }
    }

    public static void MoveState(bool state) => Send(LockStepType.C2CmoveState, state ? 1 : 0);

    /// <summary>The joystick direction in whole thousandths, each component converted toward zero.</summary>
    public static void MoveDirect(float x, float y) => Send(LockStepType.C2CmoveDirect, Thousandths(x), Thousandths(y));

    public static void Attack(uint skillId, uint element1, uint element2, uint element3) =>
        Send(LockStepType.C2Cattack, (int)skillId, (int)element1, (int)element2, (int)element3);

    public static void AttackDirect(float x, float y) => Send(LockStepType.C2CattackDirect, Thousandths(x), Thousandths(y));

    public static void StopAttack() => Send(LockStepType.C2CstopAttack);

    public static void ProcessEvent() => Send(LockStepType.C2CprocessEvent);

    public static void ReplaceElement(uint element) => Send(LockStepType.C2CreplaceElement, (int)element);

    public static void Revive(ReviveType reviveType) => Send(LockStepType.C2Crevive, (int)reviveType);

    public static void ReviveGiveUp() => Send(LockStepType.C2CreviveGiveUp);

    public static void ReadyToNext() => Send(LockStepType.C2CreadyToNext);

    public static void UseItem(uint itemId) => Send(LockStepType.C2CuseItem, (int)itemId);

    public static void PressSkill(uint skillId, uint element) => Send(LockStepType.C2CpressSkill, (int)skillId, (int)element);

    public static void FreshBlackMarket() => Send(LockStepType.C2CfreshBlackMarket);

    public static void FaceToFace(uint id) => Send(LockStepType.C2CfaceToFace, (int)id);

    public static void GMKillMonster() => Send(LockStepType.GmkillMonster);

    public static void GMDropElement() => Send(LockStepType.GmdropElement);

    public static void GMDropItem() => Send(LockStepType.GmdropItem);

    public static void GMDropDecoration() => Send(LockStepType.GmdropDecoration);

    public static void GMDropCoin() => Send(LockStepType.GmdropCoin);

    public static void GMDropSkillRecipe() => Send(LockStepType.GmdropSkillRecipe);

    private static int Thousandths(float component) => (int)(component * 1000f);

    private static void Send(LockStepType type, params int[] paras)
    {
        var info = new LockInfo { Type = type };
        info.Paras.Add(paras);
        RunServer.Current.SendLockStep(info);
    }

    // ---- applier --------------------------------------------------------------------------------------------------

    /// <summary>The number of arguments each command kind needs.</summary>
    private static int Needed(LockStepType type) => type switch
    {
        LockStepType.C2CmoveState or LockStepType.C2CreplaceElement or LockStepType.C2Crevive or LockStepType.C2CuseItem or LockStepType.C2CfaceToFace => 1,
        LockStepType.C2CmoveDirect or LockStepType.C2CattackDirect or LockStepType.C2CpressSkill => 2,
        LockStepType.C2Cattack => 4,
        _ => 0,
    };

    /// <summary>Applies one command to the player it belongs to; called only by the logic frame.</summary>
    /// <remarks>The applier never stops the match: a command whose shared part throws is logged (counted, once a
    /// second per kind) and the frame goes on with the next one. The steps only the own client takes (messages,
    /// windows, the own player's screens) are kept apart, so a failure there cannot skip a shared step on one peer.</remarks>
    public static void CheckLockStepInfo(LockInfo lockInfo)
    {
        try
        {
            Apply(lockInfo);
        }
        catch (Exception e)
        {
            LockStepRules.Failed(lockInfo, e);
        }
    }

    private static void Apply(LockInfo lockInfo)
    {
        // A command for someone who is not a player of this run changes nothing.
        if (!GameData.actorDatas.TryGetValue(lockInfo.Uid, out var data))
        {
            return;
        }

        var paras = lockInfo.Paras;
        if (paras.Count < Needed(lockInfo.Type))
        {
            LockStepRules.Dropped(lockInfo, $"{paras.Count} arguments are too few");
            return;
        }

        if (!Allowed(lockInfo, data))
        {
            return;
        }

        var player = data.actorBase as ActorPlayer;
        switch (lockInfo.Type)
        {
            case LockStepType.NoneType:
                break;
            case LockStepType.C2CmoveState:
                player?.SetMoveState(paras[0] == 1);
                break;
            case LockStepType.C2CmoveDirect:
                player?.SetMoveDirect(LockStepRules.Deflection(paras[0], paras[1], LockStepRules.MaxMoveDeflection));
                break;
            case LockStepType.C2Cattack:
                player?.StartAttack((uint)paras[0], (uint)paras[1], (uint)paras[2], (uint)paras[3]);
                break;
            case LockStepType.C2CattackDirect:
                player?.AttackDirect(LockStepRules.Deflection(paras[0], paras[1], LockStepRules.MaxAimDeflection));
                break;
            case LockStepType.C2CstopAttack:
                player?.StopAttack();
                break;
            case LockStepType.C2CprocessEvent:
                if (player != null)
                {
                    ProcessActionUtil.ProcessEvent(player);
                }

                break;
            case LockStepType.C2CreplaceElement:
                if (player != null)
                {
                    ProcessActionUtil.ReplaceElement(player, (uint)paras[0]);
                }

                break;
            case LockStepType.C2Crevive:
                ApplyRevive(data, player, paras[0]);
                break;
            case LockStepType.C2CreviveGiveUp:
                if (player != null)
                {
                    BattleUtil.ChangeActorToGhost(player);
                }

                data.isGiveup = true;
                BattleUtil.CheckGameResult();
                break;
            case LockStepType.C2CreadyToNext:
                data.isReadyToNext = true;
                BattleUtil.CheckGameResult();
                break;
            case LockStepType.C2CuseItem:
                if (player != null)
                {
                    ItemUtil.UseItem(player, (uint)paras[0]);
                }

                break;
            case LockStepType.C2CpressSkill:
                player?.PressSkill((uint)paras[0], (uint)paras[1]);
                break;
            case LockStepType.C2CfreshBlackMarket:
                ApplyFreshBlackMarket(data, player);
                break;
            case LockStepType.C2CfaceToFace:
                OwnClientOnly(() => ApplyEmoji(player, (uint)paras[0]));
                break;
            case LockStepType.S2CplayerLeave:
                data.isLeave = true;
                if (data.uid != Session.Current.userId)
                {
                    RemoveFromMatch(data, player);
                    ShowMsg(210258, data);
                    BattleUtil.CheckGameResult();
                }

                break;
            case LockStepType.S2CplayerOutLine:
                data.isOnline = false;
                ShowMsg(210697, data);
                BattleUtil.CheckGameResult();
                break;
            case LockStepType.S2CplayerOnLine:
                data.isOnline = true;
                ShowMsg(210698, data);
                break;
            case LockStepType.S2CkickPlayer:
                ApplyKick(data, player);
                break;
            case LockStepType.GmkillMonster:
            case LockStepType.GmdropElement:
            case LockStepType.GmdropItem:
            case LockStepType.GmdropDecoration:
            case LockStepType.GmdropCoin:
            case LockStepType.GmdropSkillRecipe:
                if (player != null)
                {
                    ApplyDeveloperCommand(lockInfo.Type, player);
                }

                break;
            default:
                break;
        }
    }

    /// <summary>The rule of each command kind: what its button, stick or the room server can make of it, from the
    /// battle data every peer holds alike; a refused command is logged as a count.</summary>
    private static bool Allowed(LockInfo command, BattleData data)
    {
        var paras = command.Paras;
        var uid = command.Uid;
        var (allowed, why) = command.Type switch
        {
            // A held element's own spell, at most once per element a frame: the button of a held element sends it.
            LockStepType.C2CpressSkill => data.actorBase is ActorPlayer hero && hero.IsHeldElementSpell((uint)paras[0], (uint)paras[1])
                ? (LockStepRules.FirstInFrame(uid, command.Type, (uint)paras[1]), "a second held-element spell of one element in a frame")
                : (false, $"skill {(uint)paras[0]} is not the own spell of a held element {(uint)paras[1]}"),

            // The merchant offers a new ware only so many times a run.
            LockStepType.C2CfreshBlackMarket => (data.blackShopCount < Parameters.UInt("83"), "the merchant refreshes no more this run"),

            // A revive brings back the dead or a ghost; the living have nothing to come back from.
            LockStepType.C2Crevive => (data.isDead || data.actorBase is ActorPlayer { isGhost: true }, "the player is neither dead nor a ghost"),
            LockStepType.C2CreviveGiveUp => (data.isDead && FirstInFrame(), "only the dead give up, once a frame"),
            LockStepType.C2CreadyToNext => (GameData.gotoNextLevelType != LevelType.None && FirstInFrame(), "no level is being entered, or ready already this frame"),

            // One press of an interaction, emoji or developer button a frame.
            LockStepType.C2CprocessEvent or LockStepType.C2CfaceToFace => (FirstInFrame(), "a second press in a frame"),
            LockStepType.GmkillMonster or LockStepType.GmdropElement or LockStepType.GmdropItem or LockStepType.GmdropDecoration
                or LockStepType.GmdropCoin or LockStepType.GmdropSkillRecipe => IsPrivileged(uid)
                    ? (FirstInFrame(), "a second developer command of a kind in a frame")
                    : (false, "the sender is not a privileged account"),

            // The room server's own notices change the state they name once: a second leave would take a second
            // survival place, a second loss of connection would show its message again.
            LockStepType.S2CplayerLeave or LockStepType.S2CkickPlayer => (!data.isLeave, "the player has left already"),
            LockStepType.S2CplayerOutLine => (data.isOnline, "the player is offline already"),
            LockStepType.S2CplayerOnLine => (!data.isOnline, "the player is online already"),
            _ => (true, ""),
        };

        if (!allowed)
        {
            LockStepRules.Dropped(command, why);
        }

        return allowed;

        bool FirstInFrame() => LockStepRules.FirstInFrame(uid, command.Type);
    }

    /// <summary>A step only the own client takes (a message, a window, an effect): whatever goes wrong there is
    /// logged and the command's shared steps go on, as on every other peer.</summary>
    private static void OwnClientOnly(Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Log.Error($"lock-step: a step of the own client failed; the match goes on: {e.Message}");
        }
    }

    /// <summary>Whether the player's user id, as decimal text, is on the version file's privileged-account list.</summary>
    private static bool IsPrivileged(uint uid) =>
        VersionManager.version.superAccounts.Contains(uid.ToString(CultureInfo.InvariantCulture)) == true;

    private static void ApplyRevive(BattleData data, ActorPlayer? player, int reviveType)
    {
        player?.Revive();
        switch ((ReviveType)reviveType)
        {
            case ReviveType.Ads:
            case ReviveType.StoryAds:
                data.reviveByAds++;
                data.reviveByDiamond++;
                break;
            case ReviveType.Free:
                data.reviveByFree++;
                data.reviveByDiamond++;
                break;
            case ReviveType.Diamond:
            case ReviveType.DiamondStory:
            case ReviveType.Ticket:
            case ReviveType.TicketStory:
                data.reviveByDiamond++;
                break;
            default:
                break;
        }

        if (data.uid == Session.Current.userId)
        {
            OwnClientOnly(() =>
            {
                WindowRequests.Current.CloseWindow("LevelResultView");
                EventSystem.DispatchEvent("UpdateVip");
            });
        }
    }

    private static void ApplyFreshBlackMarket(BattleData data, ActorPlayer? player)
    {
        data.blackShopCount++;
        var shown = new List<uint>(SceneFuncBlackMarket.blackMarketItemList.Count);
        foreach (var ware in SceneFuncBlackMarket.blackMarketItemList)
        {
            shown.Add(ware.itemUseVo.Id);
        }

        var drawn = DropUtil.RandomDrop(SceneFuncBlackMarket.dropId, 1, true, shown);
        if (drawn.Count > 0 && player != null)
        {
            DropUtil.CreateDropItem(drawn[0], 1, player.logicPosition);
        }
    }

    /// <summary>An emoji over the player; it changes nothing in the simulation.</summary>
    private static void ApplyEmoji(ActorPlayer? player, uint id)
    {
        if (!LocalManager.isShowEmoji || player == null)
        {
            return;
        }

        if (!EmojiCFG.items.TryGetValue(id.ToString(CultureInfo.InvariantCulture), out var row))
        {
            // A peer may send such an id every frame: the line goes through the throttle, not once per command.
            emojiLog.Write(LogLevel.Warning, 0, $"emoji {id} has no row; not shown");
            return;
        }

        ResourceManager.Instance?.LoadEffect(row.EmojiAnim, template =>
        {
            if (template == null)
            {
                return;
            }

            var effect = template.Instantiate(Presentation.InterfaceRoot?.scene);
            WindowRequests.Current.ShowEmoji(effect, player, id);
        });
    }

    /// <summary>Steps 3 and 4 of a departure: the survival place of a living player, then the actor leaves the run.</summary>
    private static void RemoveFromMatch(BattleData data, ActorPlayer? player)
    {
        if (!data.isDead)
        {
            data.multChikenRank = GameData.multChikenRank;
            GameData.multChikenRank -= 1;
        }

        player?.CancleSkill();
        player?.Kill();
    }

    private static void ApplyKick(BattleData data, ActorPlayer? player)
    {
        data.isLeave = true;
        if (data.uid == Session.Current.userId)
        {
            GameLogic.isPause = true;
            LogicMode.isMultPlayer = false;
            OwnClientOnly(() =>
            {
                RunServer.Current.CloseRoomConnections();
                WindowRequests.Current.Confirm(
                    LanguageManager.GetText("210270"),
                    LanguageManager.GetText("210700"),
                    LanguageManager.GetText("210121"),
                    LanguageManager.GetText("210003"),
                    false,
                    kickCallBack,
                    null);
            });
            return;
        }

        RemoveFromMatch(data, player);
        BattleUtil.CheckGameResult();
        ShowMsg(210699, data);
    }

    private static void ApplyDeveloperCommand(LockStepType type, ActorPlayer player)
    {
        var point = player.logicPosition;
        switch (type)
        {
            case LockStepType.GmkillMonster:
                if (player.battleData.mapRoom is { } room && room.allUnits.TryGetValue(CampType.Monster, out var monsters))
                {
                    foreach (var monster in monsters.ToArray())
                    {
                        monster.ReduceHpValue(player, 100000);
                    }
                }

                break;
            case LockStepType.GmdropElement:
                DropEveryItemOfType(2, point);
                break;
            case LockStepType.GmdropItem:
                DropEveryItemOfType(3, point);
                break;
            case LockStepType.GmdropSkillRecipe:
                DropEveryItemOfType(8, point);
                break;
            case LockStepType.GmdropDecoration:
                foreach (var (_, row) in ItemCFG.items)
                {
                    if (row.Type == 4
                        && AccessoryCFG.items.TryGetValue(row.Id.ToString(CultureInfo.InvariantCulture) + "_0", out var accessory)
                        && accessory.IsStandby == 0)
                    {
                        DropUtil.CreateDropItem(row.Id, 1, point);
                    }
                }

                break;
            case LockStepType.GmdropCoin:
                var left = point + (FixVector2.Left * Fix64.Half);
                for (var i = 0; i < 10; i++)
                {
                    DropUtil.CreateDropItem(2, 30, left);
                }

                break;
            default:
                break;
        }
    }

    private static void DropEveryItemOfType(uint itemType, FixVector2 point)
    {
        foreach (var (_, row) in ItemCFG.items)
        {
            if (row.Type == itemType)
            {
                DropUtil.CreateDropItem(row.Id, 1, point);
            }
        }
    }

    /// <summary>A toast: the text of the id formatted with the player's nickname; a text whose placeholders do not
    /// fit one argument is shown as it stands (texts differ by language, so a peer's frame must not hang on one).</summary>
    private static void ShowMsg(int textId, BattleData data) => OwnClientOnly(() =>
    {
        var text = FormatText(LanguageManager.GetText(textId.ToString(CultureInfo.InvariantCulture)), data.nickName);
        EventSystem.DispatchEvent("ShowMsg", new ShowMsgData(text));
    });

    /// <summary>The text with its one placeholder filled, or the raw text when its format is not one argument's.</summary>
    internal static string FormatText(string text, string? argument)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, argument);
        }
        catch (FormatException)
        {
            return text;
        }
    }

    [ResetStatics]
    private static void ResetStatics() => emojiLog.Clear();
}

using Game.Skills;

namespace Game.Battle;

// The hero's changes of form: a dead hero whose player gives up becomes a ghost in a random creature's body with
// that creature's skill; souls or a revive bring it back in its own costume. The shared-stream draw and the flags
// are simulation; the body swaps are drawing and complete when their model arrives.
public static partial class BattleUtil
{
    /// <summary>A dead hero becomes an immune ghost in the body of a creature drawn from the tuning list "70".</summary>
    public static void ChangeActorToGhost(ActorPlayer actorPlayer)
    {
        if (actorPlayer.isGhost)
        {
            return;
        }

        actorPlayer.isGhost = true;
        var ids = TableText.UInts(BattleNumbers.Parameter("70"), '|');
        var chosen = ids[SRandom.Range(0, ids.Count)];
        var row = BattleNumbers.Row(ActorCFG.items, TableKey.Of(chosen, 1), "Actor");
        actorPlayer.battleData.isImmune = true;
        ChangeActorToAvatar(actorPlayer, row);
        if (actorPlayer.IsLocalPlayer)
        {
            BattleNumbers.Windows?.CloseWindow(WindowKey.LevelResultView);
            var text = LanguageManager.GetText("210244").Replace("{0}", BattleNumbers.Parameter("36"), StringComparison.Ordinal);
            EventSystem.DispatchEvent(EventType.GhostTip, new GhostTipData(true, text));
        }
    }

    /// <summary>The hero takes a creature's body and single skill.</summary>
    public static void ChangeActorToAvatar(ActorPlayer actorPlayer, ActorVo actorVo)
    {
        actorPlayer.CancleSkill();
        actorPlayer.StopAllAction();
        actorPlayer.logicScale = Fix64.One;
        if (actorPlayer.m_collider2DBase != null)
        {
            actorPlayer.m_collider2DBase.enable = true;
        }

        actorPlayer.avatarSkillData = new SkillData(BattleNumbers.Row(SkillLevelCFG.items, actorVo.Skills, "SkillLevel"));
        VisualFactory.SwapBody(actorPlayer, actorVo.ResName, false);
        if (!actorPlayer.IsLocalPlayer)
        {
            return;
        }

        actorPlayer.battleData.actionItem = null;
        actorPlayer.battleData.sceneEventType = SceneEventType.None;
        EventSystem.DispatchEvent(EventType.ActionEvent, SceneEventType.None);
        var icons = actorVo.ParameterValue.Split('|');
        EventSystem.DispatchEvent(EventType.SwitchSkillBtn, new SwitchSkillBtnData(true, 1, icons[0], icons.Length > 1 ? icons[1] : ""));
    }

    /// <summary>A ghost comes back to life in its costume.</summary>
    public static void ChangeGhostToActor(ActorPlayer actorPlayer)
    {
        if (!actorPlayer.isGhost)
        {
            return;
        }

        actorPlayer.isGhost = false;
        actorPlayer.Revive();
        ChangeAvatarToActor(actorPlayer);
        SkillManager.ShowEffect("Ghost_Revive", actorPlayer.logicPosition, 2);
        RunReports.Current.LivenessTask(10602, 1, 0, 1);
    }

    /// <summary>The hero leaves the creature's body for its costume's.</summary>
    public static void ChangeAvatarToActor(ActorPlayer actorPlayer)
    {
        actorPlayer.avatarSkillData = null;
        actorPlayer.battleData.isImmune = false;
        VisualFactory.SwapBody(actorPlayer, actorPlayer.battleData.dressVo?.ResName ?? "", true);
        if (actorPlayer.IsLocalPlayer)
        {
            EventSystem.DispatchEvent(EventType.SwitchSkillBtn, SwitchSkillBtnData.Off);
        }
    }
}

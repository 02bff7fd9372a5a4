/*
 * Drives the HUD's door condition piece with battle events and checks what it shows. Its one test
 * takes each row along the same path: restart the piece under the row's game mode, send an unmet
 * door status, send a met one, then switch the piece off.
 */
using Engine;
using Game.Battle;
using Game.Dungeon;
using Game.UI.Hud;
using VlPb;

namespace Game.Tests.UI.Hud;

/// <summary>The door condition piece of the HUD: its text per door type, the met mark, and story runs hiding it.</summary>
public sealed class LevelPassConditionTests : GameTest
{
    private readonly HudFixture f = new(1);

    public override void Dispose()
    {
        f.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData(GameMode.Roguelike, DoorType.FindAllRoom, "300002", true)]
    [InlineData(GameMode.Roguelike, DoorType.KillAllMonster, "300001", true)]
    [InlineData(GameMode.Story, DoorType.KillAllMonster, "300001", false)]
    [InlineData(GameMode.Roguelike, (DoorType)7, "", true)]
    public void TheDoorStatusSetsTheTextAndTheMetMarkOnce(GameMode mode, DoorType type, string text, bool shown)
    {
        GameData.gameMode = mode;
        var piece = f.ui.Node.GetComponentInChildren<LevelPassCondition>(true)!;
        // HudFixture built the piece before gameMode was set, so it is switched off and on to
        // start again under the row's mode.
        piece.Node.SetActive(false);
        piece.Node.SetActive(true);

        EventSystem.DispatchBattleEvent(EventType.UpdateMainDoorStatus, new MainDoorStatusData(type, false));
        EventSystem.UpdateLogic();
        // The story row still expects the text 300001; there it is mainStatus that stays hidden.
        Assert.Equal((shown, text, false, false), (piece.mainStatus.ActiveSelf, piece.desc.Text, piece.passObj.ActiveSelf, piece.status));

        EventSystem.DispatchBattleEvent(EventType.UpdateMainDoorStatus, new MainDoorStatusData(type, true));
        EventSystem.UpdateLogic();
        Assert.True(piece.passObj.ActiveSelf);
        Assert.True(piece.status);

        piece.Node.SetActive(false);
        Assert.False(piece.mainStatus.ActiveSelf);
        Assert.True(piece.status); // never cleared: the sound plays once for the piece's lifetime
    }
}

using Game.Tests.Battle.Rules;

namespace Game.Tests.UI.Hud;

/// <summary>The scripted room played through the HUD: the HUD's input is only lock-step commands, and a second run
/// without any interface, fed the same commands at the same rendered frames, agrees with it frame by frame.</summary>
public sealed class HudLockStepTests : GameTest
{
    [Fact]
    public void TheHudsInputIsOnlyLockStepCommandsAndARunWithoutItAgrees()
    {
        var withHud = ScriptedRoomTests.Play();
        var types = withHud.Commands.SelectMany(c => c).Select(c => (int)c.Type).Distinct().ToList();
        Assert.Contains(110, types); // move state
        Assert.Contains(111, types); // move direction
        Assert.Contains(131, types); // the interaction
        Assert.Contains(120, types); // the attack with the tapped element's spell
        Assert.True(withHud.Walked > (Fix64)0.4);

        var withoutHud = ScriptedRoomTests.Play(replay: withHud.Commands);
        Assert.Equal(withHud.Hashes, withoutHud.Hashes);
        Assert.False(withoutHud.Selected); // no interface: nothing but the commands reached the run
    }
}

using Game.Battle;
using Game.Dungeon;
using Game.SkillObjects;
using Game.Tests.SceneObjects.Traps;

namespace Game.Tests.SkillObjects;

/// <summary>A wave hurts only what touches it during its first 0.1 s: the fourth timer step switches its circle off.</summary>
public sealed class WaveWindowTests : GameTest
{
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void AnActorWalkingIntoAWaveIsHurtOnlyBeforeItsFourthTimerStep(int framesBefore, bool hurt)
    {
        var world = new SkillObjectWorld();
        var monster = world.Monster(20, 20);
        var wave = new Wave();
        wave.SetData(world.hero, SkillObjectWorld.Row(1, damageRange: 2000), MapManager.GetPos(10, 10), FixVector2.Right, "", "");

        world.Step(framesBefore);
        TrapWorld.Put(monster, wave.logicPosition);
        world.Step();

        Assert.Equal(hurt, monster.battleData.currHp < 1000);
        Assert.False(wave.isRemove);
    }
}

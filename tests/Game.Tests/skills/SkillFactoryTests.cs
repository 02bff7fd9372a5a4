/*
 * Checks how a skill row becomes a running skill, along with world key requests and cast effects.
 * A type and sub-type are first looked up as a class name, then made into an object, and
 * SkillManager binds that object to the caster or lets it run unbound. The effect tests follow the
 * same pattern: put a bundle into the fixture host, request the effect, step the host until the
 * effect's node exists, then inspect it. Static state such as the drawing switch and the player's
 * profile has to be set before the call that reads it.
 */
using Engine;
using Game.Battle;
using Game.Config;
using Game.Skills;
using Game.Tests.Battle.Actors;
using static Game.Tests.Battle.Actors.ActorWorld;

namespace Game.Tests.Skills;

/// <summary>The factory's table, binding of bound and instant casts, and the triggered short form.</summary>
public sealed class SkillFactoryTests : GameTest
{
    /// <summary>
    /// The result is the class name as text, or null for an unknown type or an unlisted sub-type.
    /// Type 8 shows all cases: 1 and 2 share a class, 3 has its own and 4 has none.
    /// </summary>
    [Theory]
    [InlineData(8u, 1u, "Skill_Wave")]
    [InlineData(8u, 2u, "Skill_Wave")]
    [InlineData(8u, 3u, "Skill_Wave_Follow_Target")]
    [InlineData(8u, 4u, null)]
    [InlineData(7u, 16u, "Skill_Appoint_CastBulletSerious")]
    [InlineData(7u, 17u, "Skill_Appoint_CastBulletSerious")]
    [InlineData(7u, 18u, null)]
    [InlineData(4u, 1u, "Skill_Electric")]
    [InlineData(4u, 2u, "Skill_Electric_Mult")]
    [InlineData(4u, 3u, "Skill_Electric_Anger")]
    [InlineData(4u, 4u, null)]
    [InlineData(1u, 9u, "Skill_Cast_Capacity")] // a type without sub-types ignores the sub-type
    [InlineData(26u, 4u, "Skill_Bump3")]
    [InlineData(32u, 14u, "Skill_Immediate_Meteo")]
    [InlineData(47u, 0u, "Skill_Place_Item")]
    [InlineData(48u, 0u, null)]
    [InlineData(100u, 1u, null)]
    [InlineData(301u, 7u, "Skill_W3Boss_Wind")]
    [InlineData(30601u, 0u, "Skill_Appoint_Abyss")]
    [InlineData(0u, 0u, null)]
    public void TheTablePicksTheClassByTypeAndWhereListedBySubType(uint type, uint subType, string? expected) =>
        Assert.Equal(expected, SkillFactory.ClassOf(type, subType));

    /// <summary>
    /// The exact runtime type is compared, so a derived class such as a variant of the same family
    /// would not pass.
    /// </summary>
    [Theory]
    [InlineData(4u, 1u, typeof(Skill_Electric))]
    [InlineData(4u, 2u, typeof(Skill_Electric_Mult))]
    [InlineData(4u, 3u, typeof(Skill_Electric_Anger))]
    [InlineData(8u, 1u, typeof(Skill_Wave))]
    [InlineData(8u, 3u, typeof(Skill_Wave_Follow_Target))]
    [InlineData(14u, 2u, typeof(Skill_Roll_Explosion))]
    [InlineData(14u, 3u, null)]
    [InlineData(25u, 1u, typeof(Game.Monsters.Skill_Call))]
    [InlineData(30u, 1u, typeof(Game.Monsters.Skill_Scrifice))]
    [InlineData(60u, 1u, null)]
    public void OnlyBuiltClassesAreMade(uint type, uint subType, Type? expected)
    {
        var made = SkillFactory.Create(type, subType);
        Assert.Equal(expected, made?.GetType());
        // The skill has had no SetData, so Kill has to work here without a caster or a row.
        made?.Kill();
    }

    [Fact]
    public void ABoundCastReleasesTheCurrentSkillAndAnInstantOneRunsBesideIt()
    {
        var world = WithTimers();
        var hero = world.Hero();
        var first = SkillManager.UseSkill(hero, SkillRow(801), false)!;
        Assert.Same(first, hero.skillBase);

        // The last argument makes this an instant cast: the bound skill stays bound and is not
        // released.
        var beside = SkillManager.UseSkill(hero, SkillRow(802), true)!;
        Assert.Same(first, hero.skillBase);
        Assert.False(beside.isRemove);

        var second = SkillManager.UseSkill(hero, SkillRow(803), false)!;
        Assert.True(first.isRemove); // a held skill dies on its release
        Assert.Same(second, hero.skillBase);
        // The later cast also stands later in the actor list, behind the instant one.
        Assert.True(GameData.logicObjects.IndexOf(second) > GameData.logicObjects.IndexOf(beside));

        var row = SkillRow(804);
        // Type 60 gives no class. The current skill must stay bound, so the release of the old
        // skill may not come before the new one is known to exist.
        row.SkillType = 60;
        Assert.Null(SkillManager.UseSkill(hero, row, false)); // nothing made, nothing changed
        Assert.Same(second, hero.skillBase);
    }

    [Fact]
    public void ATriggeredSkillIsAnInstantCastOfItsFirstLevelAndAMissingRowIsAWarning()
    {
        var world = WithTimers();
        var hero = world.Hero();
        // Called only to register the row, which TriggerSkill then finds by its id.
        SkillRow(805);
        SkillManager.TriggerSkill(hero, 805);
        Assert.Equal(805u, Assert.Single(SkillsOf(hero)).skillLevelVo.Id);
        Assert.Null(hero.skillBase);

        using var log = Log.Capture();
        SkillManager.TriggerSkill(hero, 806);
        // Still the one skill from row 805: the missing row added nothing and threw nothing.
        Assert.Single(SkillsOf(hero));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("806", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEffectIsRequestedOnlyWithDrawingOnAndGoesTwoSecondsAfterItAppeared(bool drawing)
    {
        using var host = new Game.Tests.Core.ResourceFixture();
        GameData.RunRender = drawing;
        // The bundle is there in both cases, so with drawing off the empty fetch list cannot be
        // blamed on a missing asset.
        host.Bundle("resass/fx/prefabs/gain_gold.assetbundle").AddLayout("Gain_Gold.prefab", Layout.Parse("Gain_Gold", """{ "name": "Gain_Gold" }"""));
        SkillManager.ShowEffect("Gain_Gold", FixVector2.Zero, 2);
        SkillManager.LoadAllSkill(1, [1]);
        var frames = 0;
        // With drawing off no effect turns up and the loop runs its full 60 frames, which gives an
        // unwanted request time to show.
        while (!host.Host.FindObjectsOfType<EffectLifetime>().Any() && frames < 60)
        {
            host.Step();
            frames++;
        }

        if (!drawing)
        {
            Assert.Empty(host.FetchedPaths);
            return;
        }

        Assert.Contains("resass/fx/prefabs/gain_gold.assetbundle", host.FetchedPaths);
        var effect = host.Host.FindObjectsOfType<EffectLifetime>().Single().Node;
        // Counting starts once the effect exists, so the time spent loading is not part of its
        // life.
        var lived = 0;
        while (!effect.IsDestroyed && lived < 1000)
        {
            host.Step();
            lived++;
        }

        // Frames times frame length gives seconds; the range leaves room for the rounding to whole
        // frames.
        Assert.InRange(lived * host.Host.FrameTime, 1.99f, 2.05f);
    }
}

/// <summary>World keys are asked for only when the profile has not got them.</summary>
public sealed class WorldKeyTests : GameTest
{
    [Theory]
    [InlineData(0u, false)]
    [InlineData(5u, false)] // owned
    [InlineData(6u, false)] // used
    [InlineData(7u, true)]
    public void AKeyIsAskedForUnlessItIsZeroOwnedOrUsed(uint keyId, bool asked)
    {
        // The profile is replaced before the call, with key 5 owned and key 6 used, so 7 is the
        // one nonzero id in neither list.
        Game.Net.NetProxy.gameInfo = new VlPb.GameInfo { WorldKeys = { 5 }, UsedWorldKeys = { 6 } };
        ItemUtil.GetKey(keyId);
        Assert.Equal(asked, GameTest.Outside.Sent.Any(s => s.Message is VlPb.GetKeyRequest k && k.KeyId == keyId));
    }
}

/// <summary>The one-shot cast effect turned to the aim.</summary>
public sealed class CastEffectTests : GameTest
{
    /// <summary>
    /// The yaw is 180 for an aim to the right and otherwise 0, and the roll is the angle from
    /// straight up. The particle angle is measured from the left: right gives 180, left gives 0,
    /// and down is 90 away and becomes 360 - 90 = 270.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 180f, 90f, 180f)]
    [InlineData(-1, 0, 0f, 90f, 0f)]
    [InlineData(0, -1, 0f, 180f, 270f)] // pointing down: 360 minus the angle from the left axis
    public void ACastEffectTakesTheAimsYawRollAndParticleRotation(int x, int y, float yaw, float roll, float particleDegrees)
    {
        using var host = new Game.Tests.Core.ResourceFixture();
        host.Bundle("resass/fx/prefabs/cast_fx.assetbundle").AddLayout("cast_fx.prefab", Layout.Parse("cast_fx", """
            { "name": "cast_fx", "children": [ { "name": "Spark", "components": [ { "type": "ParticleSystem" } ] } ] }
            """));
        var world = WithTimers();
        var hero = world.Hero();
        var skill = new SkillBaseDown();
        var row = SkillRow(807);
        row.CastEffect = "cast_fx";
        skill.SetData(hero, row);
        // SetData has chosen an aim of its own, so the tested one is written after it and before
        // the effect is requested.
        skill.attackDirect = new FixVector2(x, y);
        skill.ShowCastEffect(hero.logicPosition);
        var frames = 0;
        while (!host.Host.FindObjectsOfType<EffectLifetime>().Any() && frames++ < 60)
        {
            host.Step();
        }

        var effect = host.Host.FindObjectsOfType<EffectLifetime>().Single().Node;
        Assert.Equal(yaw, effect.LocalEulerAngles.Y, 3);
        Assert.Equal(roll, effect.LocalEulerAngles.Z, 3);
        // The particle system takes radians, hence the factor from degrees.
        Assert.Equal(particleDegrees * 0.0174533f, effect.GetComponentInChildren<ParticleSystem>()!.StartRotation, 3);
    }
}

/*
 * Plays one fight on a stepped room and checks both its outcome and its repeatability. Run adds
 * the skill and actor rows, starts the battle, places a hero and two monsters, and then drives 400
 * frames. In the course of it Commands supplies each frame's input and the Record callback notes
 * what has happened. The two sides share one Timeline: the callback writes stopFrame when the near
 * monster dies, and Commands later reads it to release the attack. The tests only read the
 * finished Timeline, one for the story of the fight, the other for equal hashes.
 */
using Engine;
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Skills;
using Game.Tests.Battle.Actors;
using Game.Tests.Monsters;
using VlPb;
using static Game.Tests.Battle.Actors.ActorWorld;

namespace Game.Tests.Skills;

/// <summary>A stepped fixture room driven through lock-step commands: the hero walks, picks two elements (resolved on
/// its own device), holds the attack and chains lightning through two monsters until the first dies. The same run
/// repeats, and with drawing on, frame by frame alike.</summary>
public sealed class LightningRoomTests : GameTest
{
    private const uint Me = 1;
    private const uint AttackFrame = 32;

    /// <summary>
    /// What one run leaves behind for the assertions, and also the channel between the recording
    /// callback and the command source while the run is going.
    /// </summary>
    private sealed class Timeline
    {
        public readonly List<(uint Frame, ulong Hash)> hashes = [];
        /// <summary>
        /// First frame at which each named condition held. A condition that never held has no
        /// entry, so reading it by index throws and fails the test.
        /// </summary>
        public readonly Dictionary<string, uint> first = [];
        public ActorPlayer me = null!;
        public ActorMonster near = null!;
        public ActorMonster far = null!;
        public uint castId;
        /// <summary>
        /// The maximum value means no release is planned yet; the run's frames never reach it, so
        /// Commands sends no stop before a death has been seen.
        /// </summary>
        public uint stopFrame = uint.MaxValue;
        public int boltsShown;
    }

    /// <summary>
    /// Two taps, 4 and 5, lead through the SkillVo to id 2004, whose level row sits under the key
    /// "2004_1". The near monster's 150 health lets it die during the hold, while 5000 keeps the
    /// far one alive to the end.
    /// </summary>
    private static void Rows()
    {
        Param("71", "300");
        Param("72", "300");
        Param("28", "0");
        Param("29", "0");
        Param("31", "100");
        SkillCFG.items.Add(new SkillVo { Command = "4,5", ComboType = 2, SkillId = 2004, Career = 1, Switch = 1 });
        SkillLevelCFG.items["2004_1"] = new SkillLevelVo
        {
            Id = 2004, Level = 1, Type = 2, ComboType = 2, SkillType = 4, SkillSubType = 1, SkillValue1 = 2, SkillValue2 = 3000, ShotRange = 4000,
            Angle = 60000, Interval = 300, Duration = 8000, DeSpeed = 500, DamageType = 3, BaseDamage = "4_40", MianElement = 4, Display = "4",
            MainEffect = "skill_lightning",
        };
        ActorRow(601, maxHp: 150);
        ActorRow(602, maxHp: 5000);
    }

    private static LockInfo Command(LockStepType type, params int[] paras) => SteppedFight.Command(Me, type, paras);

    /// <summary>The frame's commands; the attack carries the spell the local selection resolved to.</summary>
    private static IEnumerable<LockInfo> Commands(Timeline t, uint frame)
    {
        if (frame == 5)
        {
            return [Command(LockStepType.C2CmoveState, 1), Command(LockStepType.C2CmoveDirect, 80000, 0)];
        }

        if (frame == 25)
        {
            return [Command(LockStepType.C2CmoveState, 0)];
        }

        if (frame == AttackFrame)
        {
            // The input half: two taps select lightning and cold; only this device resolves the spell.
            SkillManager.AddElement(4);
            SkillManager.AddElement(5);
            // Both taps must come first, since currSkillData is what they produce.
            // GameData.battleData must also be set by then, which Run does before it starts
            // driving.
            t.castId = GameData.battleData!.currSkillData!.skillVo.Id;
            var last = GameData.battleData.lastUseElement;
            return [Command(LockStepType.C2Cattack, (int)t.castId, (int)last[0], (int)last[1], 0), Command(LockStepType.C2CattackDirect, 1000, 0)];
        }

        return frame == t.stopFrame ? [Command(LockStepType.C2CstopAttack)] : [];
    }

    private static Timeline Run(int seed, bool drawing)
    {
        using var fight = new SteppedFight(Me, drawing, RoomMode.Story);
        // Host may be null, and then no bundle is added. The Spark child carries the
        // ParticleSystem whose StartSize is read when bolts are counted.
        fight.Host?.Bundle("resass/fx/prefabs/skill_lightning.assetbundle").AddLayout("skill_lightning.prefab", Layout.Parse("skill_lightning", """
            { "name": "skill_lightning", "children": [ { "name": "Spark", "components": [ { "type": "ParticleSystem" } ] } ] }
            """));
        var world = new ActorWorld(20, 12, seed);
        Rows();
        fight.StartBattle(seed);

        var t = new Timeline();
        var data = HeroData(1, uid: Me, maxHp: 200);
        data.elements.AddRange([4u, 5u]);
        t.me = world.Hero(data, x: 2, y: 6);
        GameData.battleData = data;
        GameData.battlePlayer = t.me;
        t.near = world.Monster(601, x: 9, y: 6);
        t.far = world.Monster(602, x: 11, y: 6);

        // The lambda captures the Timeline itself, so a stopFrame set while recording is visible
        // to the commands of later frames.
        fight.Commands = frame => Commands(t, frame);
        fight.Record(frame =>
        {
            if (t.me.skillBase is Skill_Electric chain)
            {
                // skillBase is empty once the attack is released, so the peak is kept as the run
                // goes. A bolt counts only while it is active and its particle size is above 0.5.
                t.boltsShown = Math.Max(t.boltsShown, chain.lightnings.Count(b => b is { ActiveSelf: true } && b.GetComponentInChildren<ParticleSystem>()!.StartSize > 0.5f));
            }

            Note(t, frame, "walked", t.me.logicPosition.x > MapManager.GetPos(4, 6).x);
            Note(t, frame, "both struck", t.near.battleData.currHp < 150 && t.far.battleData.currHp < 5000);
            Note(t, frame, "near dead", t.near.battleData.isDead);
            // The second condition plans the release once only. Without it the target would move
            // ahead every frame after the death and never be reached; with it, a death at frame
            // 100 gives a stop at frame 110.
            if (t.near.battleData.isDead && t.stopFrame == uint.MaxValue)
            {
                t.stopFrame = frame + 10;
            }
        });
        fight.DriveFor(400);
        t.hashes.AddRange(fight.Hashes);
        return t;
    }

    private static void Note(Timeline t, uint frame, string what, bool now)
    {
        if (now)
        {
            // TryAdd leaves an existing entry alone, so later frames cannot overwrite the earliest
            // one.
            t.first.TryAdd(what, frame);
        }
    }

    [Fact]
    public void TheHeroWalksPicksHoldsAndChainsLightningThroughTwoMonstersTillOneDies()
    {
        var t = Run(3, false);
        Assert.Equal(2004u, t.castId);
        Assert.True(t.first["walked"] < AttackFrame);
        var struck = t.first["both struck"];
        // Frames 32 to 35 are accepted: the cast may take up to three frames after the attack
        // command to hurt both monsters.
        Assert.InRange(struck, AttackFrame, AttackFrame + 3);
        Assert.True(t.first["near dead"] > struck);
        Assert.Same(t.me, t.near.deadTarget);
        Assert.True(t.far.battleData.currHp > 0);

        // The release ended the held chain: nothing is bound, and the cast slowed the hero only while it lasted.
        Assert.Null(t.me.skillBase);
        Assert.Empty(GameData.logicObjects.OfType<Skill_Electric>());
        Assert.Equal(Fix64.One, t.me.battleData.attackMoveSpeed);
    }

    [Fact]
    public void TwoRunsOfOneSeedAndOneWithDrawingAgreeFrameByFrame()
    {
        var first = Run(4, false).hashes;
        var second = Run(4, false).hashes;
        // Guards the comparison below, which two empty or very short hash lists would also pass.
        Assert.True(first.Count > 150);
        Assert.Equal(first, second);
        var drawn = Run(4, true);
        Assert.Equal(first, drawn.hashes);
        Assert.Equal(2, drawn.boltsShown); // drawing really ran: a bolt per jump, sized by its length
    }
}

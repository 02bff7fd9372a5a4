using Game.Battle;
using Game.Net;
using Game.Startup;
using Game.Tests.Battle.Actors;
using Game.Tests.Core;
using VlPb;
using static Game.Tests.Battle.Actors.ActorWorld;

namespace Game.Tests.Monsters;

/// <summary>A stepped headless fight driven by the lock-step driver: clean statics, drawing on or off (with bodies
/// and bars served when on), one player in a match (a score match unless told), the run-state hash of every logic
/// frame recorded, frame lists (empty unless a script gives commands) served two ahead and one engine step per
/// rendered frame of 1/60 s.</summary>
internal sealed class SteppedFight : IDisposable
{
    private static readonly DateTime Start = new(2026, 6, 1, 10, 0, 0, DateTimeKind.Utc);
    private readonly ResourceFixture? host;
    private uint served;

    public SteppedFight(uint userId, bool drawing, RoomMode mode = RoomMode.Score)
    {
        GameStatics.ResetAll();
        host = drawing ? new ResourceFixture() : null;
        if (host != null)
        {
            Game.Tests.Battle.Visuals.VisualTests.ServeBodiesAndBars(host);
        }

        GameData.RunRender = drawing;
        NetProxy.userId = userId;
        NetProxy.isMultPlayer = true;
        NetProxy.roomInfo = new RoomInfo { RoomMode = mode };
    }

    /// <summary>The drawing host, when drawing is on (to serve more bundles).</summary>
    public ResourceFixture? Host => host;

    /// <summary>The commands of each served frame, by frame number; none when unset.</summary>
    public Func<uint, IEnumerable<LockInfo>>? Commands { get; set; }

    /// <summary>The run-state hash of every logic frame since <see cref="Record"/>, with its frame.</summary>
    public List<(uint Frame, ulong Hash)> Hashes { get; } = [];

    /// <summary>The first frame at which the fight was over (0 while it is not).</summary>
    public uint End { get; private set; }

    public GameLogic Logic { get; private set; } = null!;

    /// <summary>A fresh match of local user 1 in a room of the size given, with <see cref="Tuning"/>, its battle
    /// started.</summary>
    public static (SteppedFight Fight, ActorWorld World) Begin(int seed, bool drawing, int width, int height)
    {
        var fight = new SteppedFight(1, drawing);
        var world = new ActorWorld(width, height, seed);
        Tuning();
        fight.StartBattle(seed);
        return (fight, world);
    }

    /// <summary>The damage tuning rows the stepped fights share.</summary>
    public static void Tuning()
    {
        Param("71", "300");
        Param("72", "300");
        Param("28", "0");
        Param("29", "0");
        Param("31", "100");
        Param("70", "700");
    }

    public void StartBattle(int seed)
    {
        Logic = FreshBattle(seed);
    }

    /// <summary>A hero of local make (body "actor_1") standing at the cell given.</summary>
    public static ActorPlayer Hero(ActorWorld world, uint uid, uint maxHp, int x, int y)
    {
        var data = HeroData(1, uid: uid, maxHp: maxHp);
        data.cfgVo!.ResName = "actor_1";
        return world.Hero(data, x, y);
    }

    /// <summary>A command of a player, as a frame list carries it.</summary>
    public static LockInfo Command(uint uid, LockStepType type, params int[] paras)
    {
        var info = new LockInfo { Uid = uid, Type = type };
        info.Paras.Add(paras);
        return info;
    }

    /// <summary>The script of the fight: from frame <paramref name="from"/> on, every <paramref name="every"/> frames,
    /// <paramref name="strike"/> runs while <paramref name="when"/> holds.</summary>
    public static void Strike(uint from, uint every, Func<bool> when, Action strike) => _ = new Strikes(from, every, when, strike);

    /// <summary>From now on, after every logic frame: its hash, then <paramref name="watch"/>, then whether the fight
    /// is <paramref name="over"/> (the first frame it is becomes <see cref="End"/>).</summary>
    public void Record(Func<bool> over, Action<uint>? watch = null) =>
        GameLogic.frameDone = frame =>
        {
            Hashes.Add((frame, RunStateWriter.Compute()));
            watch?.Invoke(frame);
            if (End == 0 && over())
            {
                End = frame;
            }
        };

    /// <summary>The same for a fight run for a set number of frames, which is never over.</summary>
    public void Record(Action<uint> watch) => Record(static () => false, watch);

    /// <summary>Rendered frames until <paramref name="after"/> logic frames past <see cref="End"/>, or the limit.</summary>
    public void Drive(uint after, int limit = 3600) => Drive(limit, () => End == 0 || GameLogic.gameLogicFrame < End + after);

    /// <summary>Exactly <paramref name="rendered"/> rendered frames, however the fight goes.</summary>
    public void DriveFor(int rendered) => Drive(rendered, () => true);

    private void Drive(int limit, Func<bool> more)
    {
        for (var r = 0; r < limit && more(); r++)
        {
            while (served < GameLogic.gameLogicFrame + 2)
            {
                served++;
                var list = new LockStepInfo { Number = served };
                if (Commands != null)
                {
                    list.Info.Add(Commands(served));
                }

                GameData.lockStepInfos[served] = list;
                GameLogic.gameLogicMaxFrame = served;
            }

            host?.Step();
            Logic.UpdateLogic(1f / 60f, Start.AddSeconds(r / 60.0), false);
        }

        GameLogic.frameDone = null;
    }

    public void Dispose() => host?.Dispose();

    private sealed class Strikes(uint from, uint every, Func<bool> when, Action strike) : LogicObject
    {
        public override void UpdateLogic()
        {
            if (GameLogic.gameLogicFrame >= from && GameLogic.gameLogicFrame % every == 0 && when())
            {
                strike();
            }
        }
    }
}

using System.Globalization;
using Engine;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Net;
using Game.Skills;
using Game.Tests.Battle.Actors;
using Game.Tests.Config;
using Game.Tests.Core;
using static Game.Tests.Config.ConfigTestData;

namespace Game.Tests.SkillObjects;

/// <summary>Every object a sample skill row makes is drawn: in a drawn run from the shipped bundles, the frame after
/// the object appears shows something other than the background within half a cell of it.</summary>
public sealed class SkillObjectLooksTests : GameTest
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "shipped");

    // The camera shows the whole 20 x 20 room: 144 pixels a unit, a cell of 29 pixels.
    private const float ViewSize = 2.5f;
    private const int Size = 20;

    /// <summary>Every row of the sample skill table, by id and level.</summary>
    public static TheoryData<uint, uint> Rows()
    {
        var data = new TheoryData<uint, uint>();
        foreach (var line in File.ReadLines(Path.Combine(ContentDir, "tables", "SkillLevel.tsv")).Skip(1))
        {
            var cells = line.Split('\t');
            if (cells.Length > 1 && uint.TryParse(cells[0], CultureInfo.InvariantCulture, out var id))
            {
                data.Add(id, uint.Parse(cells[1], CultureInfo.InvariantCulture));
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void EveryObjectTheRowMakesIsDrawnInTheFrameAfterItIsMade(uint id, uint level)
    {
        Assert.True(ReadAll(SampleFiles()).Success);
        var row = SkillLevelCFG.items[TableKey.Of(id, level)];
        using var res = Served();
        GameData.RunRender = true;
        var logic = ActorWorld.FreshBattle(7, allTimers: true);
        var actors = new ActorWorld(Size, Size, 7);
        SteppedRoom.WallRing(Size, Size, tiled: false);
        GameData.gameLogicRunTime = 1;

        NetProxy.userId = 1;
        var heroData = ActorWorld.HeroData(91, maxHp: 1_000_000);
        GameData.battleData = heroData;
        var hero = actors.Hero(heroData, x: 7, y: 10);
        var monster = SkillObjectWorld.Held(actors.Monster(500, x: 11, y: 10, maxHp: 1_000_000));
        GameData.battlePlayer = hero;
        var caster = MonsterRow(id) ? (ActorBase)monster : hero;

        var camera = new Node("camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = ViewSize;
        var centre = MapManager.GetPos(Size / 2, Size / 2);
        camera.Node.Position = new System.Numerics.Vector3((float)centre.x, (float)centre.y, -100f);
        using var renderer = new SkiaRenderer();
        res.Host.Renderer = renderer;

        // The looks are in the cache before the cast, as the level's preload puts a hero's spells there.
        foreach (var name in (string[])[row.AimEffect, row.PreEffect, row.CastEffect, row.HitEffect, row.MissEffect, row.MainEffect, row.SubEffect, row.BombEffect])
        {
            res.Resources.LoadEffect(name);
        }

        res.Step(5);
        var before = new HashSet<LogicObject>(GameData.logicObjects, ReferenceEqualityComparer.Instance);
        var skill = SkillManager.UseSkill(caster, row, isInstant: false);
        var made = new List<string>();
        var undrawn = new List<string>();
        for (var frame = 0; frame < 180; frame++)
        {
            if (frame == 45 && skill != null && caster.skillBase == skill)
            {
                skill.CastOver();
            }

            SteppedRoom.Frame(logic);
            var fresh = GameData.logicObjects.Where(o => !before.Contains(o) && o is not ActorBase and not SkillBase and not BuffDataVo).ToList();
            before.UnionWith(GameData.logicObjects);

            // Only a frame that follows a new object is drawn: the others would only cost the run its time.
            res.Host.Renderer = fresh.Count > 0 ? renderer : null;
            res.Step();
            foreach (var o in fresh.Where(o => !o.isRemove))
            {
                var what = $"{o.GetType().Name} at frame {frame}";
                made.Add(what);
                if (!ShowsSomething(renderer, camera, o))
                {
                    undrawn.Add(what + $" (drawn object {(o.drawnObject == null ? "none" : o.drawnObject.Name)})");
                }
            }
        }

        Assert.True(undrawn.Count == 0, $"row {id}: undrawn {string.Join("; ", undrawn)}; made {made.Count}");
    }

    /// <summary>A skill some non-hero actor row of the sample casts, or a row of the monsters' and bosses' range, is cast
    /// by a monster; every other by the hero.</summary>
    private static bool MonsterRow(uint id) => id >= 90000 ||
        ActorCFG.items.Values.Any(a => a.Type != 1 && a.Skills.Split(';', ',', '|').Any(s => s.Split('_')[0] == id.ToString(CultureInfo.InvariantCulture)));

    /// <summary>True when some pixel within half a cell of the object differs from the clear colour: of its position,
    /// or of where its drawing stands (an object that struck at once shows its hit where the rules put it).</summary>
    private static bool ShowsSomething(SkiaRenderer renderer, Camera camera, LogicObject o) =>
        ShowsSomething(renderer, camera, (float)o.logicPosition.x, (float)o.logicPosition.y)
        || (o.drawnObject is { IsDestroyed: false } drawn && ShowsSomething(renderer, camera, drawn.Position.X, drawn.Position.Y));

    private static bool ShowsSomething(SkiaRenderer renderer, Camera camera, float wx, float wy)
    {
        var ppu = renderer.Height / (2f * ViewSize);
        var cx = (renderer.Width / 2f) + ((wx - camera.Node.Position.X) * ppu);
        var cy = (renderer.Height / 2f) + ((wy - camera.Node.Position.Y) * ppu);
        var half = (int)(0.1f * ppu);
        for (var x = (int)cx - half; x <= (int)cx + half; x++)
        {
            for (var y = (int)cy - half; y <= (int)cy + half; y++)
            {
                if (x >= 0 && y >= 0 && x < renderer.Width && y < renderer.Height && renderer.GetPixel(x, y) != camera.BackgroundColor)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>A resource host serving every bundle the client ships, as it ships.</summary>
    private static ResourceFixture Served()
    {
        var res = new ResourceFixture();
        var scripted = res.Web.Handler;
        res.Web.Handler = request =>
        {
            var file = Path.Combine(Shipped, request.Url[ResourceFixture.ResUrl.Length..]);
            return request.Url.StartsWith(ResourceFixture.ResUrl, StringComparison.Ordinal) && File.Exists(file)
                ? new WebResponse(200, File.ReadAllBytes(file))
                : scripted?.Invoke(request);
        };
        return res;
    }
}

using Game.Dungeon;
using Game.SceneObjects;
using Game.Skills;
using static Game.Battle.BattleNumbers;

namespace Game.Battle;

/// <summary>The survival ring of a ring arena: gift chests at the start, then a poison ring closing in from the room's
/// border one cell per step, hurting every actor on it at a fixed interval.</summary>
/// <remarks>Logic frames only, on the shared random stream and its own timers; only the ring's drawing uses the
/// engine's random numbers.</remarks>
public sealed class MultPlayerChikenMode : BaseObject
{
    /// <summary>Ring thickness in cells on the left and right sides.</summary>
    public int chikenWidth;

    /// <summary>Ring thickness in cells on the bottom and top sides.</summary>
    public int chikenHight;
    public MapRoom? mapRoom;

    /// <summary>Run-clock time of the next damage tick; 0 at first, so the first update ticks.</summary>
    public Fix64 damageTime;
    public Fix64 intervalTime;
    public uint damageValue;

    public MultPlayerChikenMode()
    {
        intervalTime = PerMille(ParameterUInt("123"));
        damageValue = ParameterUInt("124");
    }

    /// <summary>Scatters one chest per gift point drawn, up to "120", and schedules the first ring step.</summary>
    public void Start(MapRoom room)
    {
        mapRoom = room;
        var n = ParameterUInt("120");
        var dropId = ParameterUInt("128");
        var gifts = room.mapSceneAsset?.appointGifts ?? [];
        while (n > 0 && gifts.Count > 0)
        {
            var i = SRandom.Range(0, gifts.Count, "ring chest");
            DropUtil.CreateDropBox(dropId, gifts[i].pos + new FixVector2(room.offsetX, room.offsetY));
            gifts.RemoveAt(i);
            n--;
        }

        chikenWidth = 0;
        chikenHight = 0;
        DelayDo(PerMille(ParameterUInt("121")), Step);
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (mapRoom is not { } room || GameData.gameLogicRunTime <= damageTime)
        {
            return;
        }

        damageTime = GameData.gameLogicRunTime + intervalTime;
        var victims = new List<ActorBase>();
        foreach (var (_, units) in room.allUnits)
        {
            foreach (var actor in units)
            {
                if (OnRing(MapManager.GetGrid(actor.logicPosition)))
                {
                    victims.Add(actor);
                }
            }
        }

        foreach (var actor in victims)
        {
            actor.ReduceHp(null, damageValue, 0, "", "");
        }
    }

    /// <summary>Whether a cell lies on the ring: within the thickness of a side of the room.</summary>
    public bool OnRing(FixVector2 cell)
    {
        var room = mapRoom!;
        return cell.x < (Fix64)(chikenWidth + room.offsetX) || cell.x >= (Fix64)(room.mapSizeX + room.offsetX - chikenWidth) ||
            cell.y < (Fix64)(chikenHight + room.offsetY) || cell.y >= (Fix64)(room.mapSizeY + room.offsetY - chikenHight);
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("chikenWidth", chikenWidth);
        writer.Add("chikenHight", chikenHight);
        writer.Add("damageTime", damageTime);
        writer.Add("intervalTime", intervalTime);
        writer.Add("damageValue", damageValue);
    }

    private void Step()
    {
        chikenWidth++;
        chikenHight++;
        DrawLayer();
        DelayDo(PerMille(ParameterUInt("122")), () =>
        {
            var room = mapRoom!;
            if (chikenWidth > room.mapSizeX / 2 && chikenHight > room.mapSizeY / 2)
            {
                Kill();
            }
            else
            {
                Step();
            }
        });
    }

    /// <summary>Poisons the floor of the new layer: drawing only.</summary>
    private void DrawLayer()
    {
        if (!GameData.RunRender || isRemove || mapRoom is not { } room)
        {
            return;
        }

        var w = chikenWidth;
        var h = chikenHight;
        for (var i = 0; i < room.mapSizeX; i++)
        {
            for (var j = 0; j < room.mapSizeY; j++)
            {
                var side = (i == w - 1 || i == room.mapSizeX - w) && h - 1 <= j && j <= room.mapSizeY - h;
                var band = (j == h - 1 || j == room.mapSizeY - h) && w - 1 < i && i < room.mapSizeX - w;
                if (!side && !band)
                {
                    continue;
                }

                var pos = new FixVector2((i + Fix64.Half + room.offsetX) * MapManager.textSize, (j + Fix64.Half + room.offsetY) * MapManager.textSize);
                SkillManager.ShowEffect("com_PoisonMP", pos, 2);
                #pragma warning disable RS0030 // the poison ring's look varies by the engine's random numbers; nothing simulated reads it
                var variant = (Engine.EngineHost.Current?.Random.Next(1, 3) ?? 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                #pragma warning restore RS0030
                SkillManager.ShowEffect("MP_poison" + variant, pos, 100000);
            }
        }
    }
}

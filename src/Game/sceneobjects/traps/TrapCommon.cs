using Engine;
using Game.Battle;

namespace Game.SceneObjects;

/// <summary>Parses one whole-number field of an item's parameter row; on failure the item has logged the table, the
/// row and the field and removed itself.</summary>
public delegate bool ParamParse(string field, string text, out long value);

/// <summary>Reads the fields of a trap's parameter row in each class's own forms: whole fields, positional parts and
/// lists, each by the separators that class uses.</summary>
/// <remarks>
/// The first field that does not parse is logged (table, row, field) by the item's own parser, which also removes the
/// item; every later read answers 0 or an empty list, and <see cref="ok"/> tells the set-up to stop.
/// </remarks>
public sealed class TrapRow
{
    private readonly SceneItemParameterVo? row;
    private readonly ParamParse parse;

    public TrapRow(SceneItemParameterVo? row, ParamParse parse)
    {
        this.row = row;
        this.parse = parse;
        ok = row != null;
    }

    /// <summary>No field has failed so far (and the row exists).</summary>
    public bool ok;

    public static string FieldName(int field) => "ParamValue" + field.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The raw text of ParamValue1 to ParamValue6 (empty once reading has failed).</summary>
    public string Text(int field) => !ok || row == null ? "" : field switch
    {
        1 => row.ParamValue1,
        2 => row.ParamValue2,
        3 => row.ParamValue3,
        4 => row.ParamValue4,
        5 => row.ParamValue5,
        6 => row.ParamValue6,
        _ => "",
    };

    /// <summary>The whole field as one number.</summary>
    public long Number(int field) => Parse(FieldName(field), Text(field));

    public int Int(int field) => unchecked((int)Number(field));

    public uint UInt(int field) => unchecked((uint)Number(field));

    /// <summary>Milliseconds of a whole field as seconds.</summary>
    public Fix64 Seconds(int field) => TrapMath.Seconds(Number(field));

    /// <summary>The part at <paramref name="index"/> (from 0) of a field split at <paramref name="separator"/>; a missing
    /// part fails like a non-numeric one.</summary>
    public long Part(int field, char separator, int index)
    {
        var parts = Text(field).Split(separator);
        var text = index < parts.Length ? parts[index] : "";
        return Parse(FieldName(field) + "[" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "]", text);
    }

    /// <summary>The text of one part of a field, empty when it is missing.</summary>
    public string PartText(int field, char separator, int index)
    {
        var parts = Text(field).Split(separator);
        return index < parts.Length ? parts[index] : "";
    }

    /// <summary>A list of numbers, empty entries skipped.</summary>
    public List<long> Numbers(int field, char separator) => Numbers(FieldName(field), Text(field), separator);

    public List<int> Ints(int field, char separator) => [.. Numbers(field, separator).Select(v => unchecked((int)v))];

    public List<uint> UInts(int field, char separator) => [.. Numbers(field, separator).Select(v => unchecked((uint)v))];

    /// <summary>A list of numbers from one part of a field (a part of "0_1|1" split again), empty entries skipped.</summary>
    public List<uint> UInts(int field, char separator, int index, char inner) =>
        [.. Numbers(FieldName(field), PartText(field, separator, index), inner).Select(v => unchecked((uint)v))];

    /// <summary>A cell-offset list: entries separated by "|", each two signed whole numbers of cells joined by "_".</summary>
    public List<FixVector2> Offsets(int field)
    {
        var list = new List<FixVector2>();
        foreach (var entry in Text(field).Split('|'))
        {
            if (entry.Trim().Length == 0)
            {
                continue;
            }

            var parts = entry.Split('_');
            var name = FieldName(field);
            var x = Parse(name, parts[0]);
            var y = Parse(name, parts.Length > 1 ? parts[1] : "");
            if (!ok)
            {
                return [];
            }

            list.Add(new FixVector2((int)x, (int)y));
        }

        return list;
    }

    private List<long> Numbers(string name, string text, char separator)
    {
        var list = new List<long>();
        foreach (var entry in text.Split(separator))
        {
            if (entry.Trim().Length == 0)
            {
                continue;
            }

            var value = Parse(name, entry);
            if (!ok)
            {
                return [];
            }

            list.Add(value);
        }

        return list;
    }

    private long Parse(string name, string text)
    {
        if (!ok)
        {
            return 0;
        }

        if (parse(name, text.Trim(), out var value))
        {
            return value;
        }

        ok = false;
        return 0;
    }
}

/// <summary>The numbers and small geometric rules the traps share.</summary>
public static class TrapMath
{
    /// <summary>Half a tile for the on-tile test: the single-precision 0.1, a hair above the double 0.1.</summary>
    public static readonly Fix64 TileHalf = Fix64.FromSingle(0.1f);

    /// <summary>The arrival window of moving traps: the single-precision 0.03.</summary>
    public static readonly Fix64 Arrival = Fix64.FromSingle(0.03f);

    private static readonly Fix64 Thousand = 1000;

    /// <summary>Whole milliseconds as seconds.</summary>
    public static Fix64 Seconds(long ms) => (Fix64)ms / Thousand;

    /// <summary>A thousandths figure as a number (speeds, sizes, ranges).</summary>
    public static Fix64 Thousandths(long value) => (Fix64)value / Thousand;

    /// <summary>The on-tile test: p lies in the half-open square [c − 0.1, c + 0.1) on both axes.</summary>
    public static bool OnTile(FixVector2 c, FixVector2 p) =>
        c.x - TileHalf <= p.x && p.x < c.x + TileHalf && c.y - TileHalf <= p.y && p.y < c.y + TileHalf;

    /// <summary>Turns an offset or a direction as the room's own cells turn: 1 a quarter turn clockwise (dy, −dx),
    /// 2 a left-right mirror (−dx, dy), 3 an up-down mirror (dx, −dy); any other code leaves it.</summary>
    public static FixVector2 Mirror(FixVector2 v, int mirrorType) => mirrorType switch
    {
        1 => new FixVector2(v.y, -v.x),
        2 => new FixVector2(-v.x, v.y),
        3 => new FixVector2(v.x, -v.y),
        _ => v,
    };

    /// <summary>Turns every offset of the list in place by the room's mirror code.</summary>
    public static void Mirror(List<FixVector2> offsets, MapRoom? room)
    {
        var code = room?.mirrorType ?? 0;
        for (var i = 0; i < offsets.Count; i++)
        {
            offsets[i] = Mirror(offsets[i], code);
        }
    }

    /// <summary>The unit vector of a direction code: 1 up, 2 down, 3 left, 4 right, anything else zero.</summary>
    public static FixVector2 Direction(long code) => code switch
    {
        1 => FixVector2.Up,
        2 => FixVector2.Down,
        3 => FixVector2.Left,
        4 => FixVector2.Right,
        _ => FixVector2.Zero,
    };

    /// <summary>The cell of a position plus an offset.</summary>
    public static FixVector2 Cell(FixVector2 pos, FixVector2 offset)
    {
        var grid = MapManager.GetGrid(pos);
        return new FixVector2(grid.x + offset.x, grid.y + offset.y);
    }

    /// <summary>A cell of the map as a cell of the room (the room's lower-left cell subtracted).</summary>
    public static FixVector2 RoomCell(FixVector2 cell, MapRoom room) => new(cell.x - room.offsetX, cell.y - room.offsetY);

    /// <summary>The unit type of an actor (its row's <c>Type</c>).</summary>
    public static uint TypeOf(ActorBase actor) => actor.battleData.cfgVo?.Type ?? 0;

    /// <summary>The actor flies (its row's <c>Fly</c> is 1).</summary>
    public static bool Flies(ActorBase actor) => actor.battleData.cfgVo?.Fly == 1;

    /// <summary>The owner of the other collider of a contact, when it is an actor.</summary>
    public static ActorBase? Actor(Collider2DBase other) => other.logicObject as ActorBase;

    /// <summary>The other side of a contact when it is an actor that does not fly and whose centre is strictly within
    /// <paramref name="reach"/> of the trap's.</summary>
    public static ActorBase? WalkerWithin(Collider2DBase other, LogicObject trap, Fix64 reach) =>
        Actor(other) is { } actor && !Flies(actor) && FixVector2.Distance(actor.logicPosition, trap.logicPosition) < reach ? actor : null;

    /// <summary>A logic collider of the object's current layer: a centred box of the given size.</summary>
    public static Collider2DBase Box(LogicObject owner, Fix64 width, Fix64 height)
    {
        var c = new Collider2DBase(ColliderType.Rect, owner);
        c.SetSize(width, height, Fix64.Zero, Fix64.Zero);
        owner.m_collider2DBase = c;
        return c;
    }

    /// <summary>A logic collider of the object's current layer: a centred circle of the given radius.</summary>
    public static Collider2DBase Circle(LogicObject owner, Fix64 radius)
    {
        var c = new Collider2DBase(ColliderType.Circle, owner);
        c.SetSize(radius, Fix64.Zero, Fix64.Zero);
        owner.m_collider2DBase = c;
        return c;
    }

    /// <summary>Switches the object's collider on or off (an object without one is left alone).</summary>
    public static void SetContact(LogicObject owner, bool on)
    {
        if (owner.m_collider2DBase != null)
        {
            owner.m_collider2DBase.enable = on;
        }
    }

    /// <summary>Plays a sound row once; drawing only.</summary>
    public static void PlaySound(uint soundId)
    {
        if (GameData.RunRender)
        {
            BattleNumbers.Audio?.Play(Presentation.GetAudioName(soundId));
        }
    }
}

/// <summary>The drawn parts of a trap: named children and the first animation component; drawing only.</summary>
public static class TrapLooks
{
    /// <summary>The child of the drawn object with that name, at any depth, or none.</summary>
    public static Node? Child(LogicObject owner, string name) =>
        GameData.RunRender && owner.drawnObject is { IsDestroyed: false } node ? node.FindDeep(name) : null;

    /// <summary>The first animation component under the drawn object, or none.</summary>
    public static Animator? AnimatorOf(LogicObject owner) =>
        GameData.RunRender && owner.drawnObject is { IsDestroyed: false } node ? node.GetComponentInChildren<Animator>(true) : null;

    public static void Show(Node? node, bool on) => node?.SetActive(on);

    public static void Play(Animator? animator, string state)
    {
        if (GameData.RunRender)
        {
            animator?.Play(state);
        }
    }

    /// <summary>Plays a state the update asks for every frame only when it changes (replaying would restart it).</summary>
    public static void PlayChanged(Animator? animator, ref string played, string state)
    {
        if (played != state)
        {
            played = state;
            Play(animator, state);
        }
    }

    /// <summary>Hides or shows the first child of the drawn object.</summary>
    public static void ShowFirstChild(LogicObject owner, bool on)
    {
        if (GameData.RunRender && owner.drawnObject is { IsDestroyed: false, ChildCount: > 0 } node)
        {
            node.GetChild(0).SetActive(on);
        }
    }

    /// <summary>A one-shot effect at a position for some seconds; drawing only, an empty name shows nothing.</summary>
    public static void Effect(string resName, FixVector2 at, Fix64 seconds)
    {
        if (GameData.RunRender && resName.Length > 0)
        {
            SkillManager.ShowEffect(resName, at, seconds);
        }
    }
}

/// <summary>Links a switch to the traps of its own room that share one of its indexes, in the registry's order.</summary>
public static class TrapLinks
{
    public static List<T> Link<T>(List<T> registry, MapRoom? room, List<int> matchIndexs, Func<T, List<int>> indexes)
        where T : SceneItemBase
    {
        var linked = new List<T>();
        foreach (var item in registry)
        {
            if (item.mapRoom == room && !item.isRemove && indexes(item).Exists(matchIndexs.Contains))
            {
                linked.Add(item);
            }
        }

        return linked;
    }
}

/// <summary>Set-up checks the traps share beyond the parsing of their rows.</summary>
public static class TrapSetup
{
    /// <summary>A moving trap needs a waypoint: without one it is logged with its row and field and skipped.</summary>
    public static bool HasWaypoints(SceneItemBase item, TrapPath path, string field)
    {
        if (path.offsetPosList.Count > 0)
        {
            return true;
        }

        Log.Error($"SceneItemParameter row {item.sceneValueId} field {field}: no waypoint; {item.GetType().Name} skipped");
        item.Kill();
        return false;
    }

    /// <summary>The element of a damage text: the number before its first "_" (0 when there is none).</summary>
    public static uint MainElement(string damageValue) =>
        uint.TryParse(damageValue.Split('_')[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var element) ? element : 0;

    /// <summary>Every unit of the room within <paramref name="range"/> of a point (a unit at exactly the range counts),
    /// in the room's order; none outside a room.</summary>
    public static List<ActorBase> UnitsWithin(MapRoom? room, FixVector2 at, Fix64 range)
    {
        if (room == null)
        {
            return [];
        }

        var list = BattleUtil.GetAllUnits(room);
        list.RemoveAll(a => FixVector2.Distance(a.logicPosition, at) > range);
        return list;
    }
}

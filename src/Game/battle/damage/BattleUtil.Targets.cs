using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using VlPb;

namespace Game.Battle;

/// <summary>Whom a caster may hurt: camps, damage types, the room's actors in table order, the nearest enemy.</summary>
/// <remarks>
/// Every list comes out in the room's table order (camps by first entry, actors by entry): skills apply their hits
/// in that order and hits draw from the shared stream, so every peer must walk the same order. Logic frame only.
/// </remarks>
public static partial class BattleUtil
{
    /// <summary>No enemy at this distance or farther is ever found, whatever the asked range (world units).</summary>
    private static readonly Fix64 FindEnemyLimit = 100;

    /// <summary>Friends share a camp; an actor is its own friend.</summary>
    public static bool IsFriend(ActorBase a, ActorBase b) => a.battleData.campType == b.battleData.campType;

    /// <summary>Whether this caster's skill may damage the target (dead, immune and unreachable flyers never).</summary>
    public static bool CanDamage(ActorBase caster, ActorBase target, SkillLevelVo skillLevelVo)
    {
        var data = target.battleData;
        if (data.isDead || data.isImmune || (data.cfgVo?.Fly == 1 && skillLevelVo.IsDamageFly == 0))
        {
            return false;
        }

        var type = skillLevelVo.DamageType;
        if (IsShareRoom())
        {
            // In a share room a hero never hurts itself or a team-mate with the open damage types.
            if (caster is ActorPlayer)
            {
                return type switch
                {
                    1 or 2 or 3 => !IsFriend(caster, target),
                    4 or 5 => ByDamageType(caster, target, type),
                    _ => false,
                };
            }

            if (caster.master is ActorPlayer && type is 1 or 2)
            {
                return !IsFriend(caster, target);
            }
        }

        return ByDamageType(caster, target, type);
    }

    /// <summary>Every actor of the caster's room the skill may damage, in table order (a new list).</summary>
    public static List<ActorBase> DamageList(ActorBase caster, SkillLevelVo skillLevelVo)
    {
        DamageList(caster, skillLevelVo, Gathered);
        return TakeGathered();
    }

    // The actors of a new damage list are gathered here first and handed out in a list of exactly their number: a
    // busy room asks for lists every frame, and one grown by doubling leaves its smaller arrays behind. The tests that
    // fill it call nothing that asks for another list.
    private static readonly List<ActorBase> Gathered = [];

    private static List<ActorBase> TakeGathered()
    {
        var list = new List<ActorBase>(Gathered);
        Gathered.Clear();
        return list;
    }

    /// <summary>The same list into a list of the caller's (cleared first).</summary>
    public static void DamageList(ActorBase caster, SkillLevelVo skillLevelVo, List<ActorBase> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        var room = caster.battleData.mapRoom;
        if (room == null)
        {
            return;
        }

        foreach (var camp in room.allUnits)
        {
            var units = camp.Value;
            for (var i = 0; i < units.Count; i++)
            {
                if (CanDamage(caster, units[i], skillLevelVo))
                {
                    list.Add(units[i]);
                }
            }
        }
    }

    /// <summary>The damage list cut to actors at most <paramref name="range"/> from the point; a range of exactly 0
    /// tests nobody and gives an empty list.</summary>
    public static List<ActorBase> DamageList(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 targetPos, Fix64 range)
    {
        DamageList(caster, skillLevelVo, targetPos, range, Gathered);
        return TakeGathered();
    }

    /// <summary>The same list as <see cref="DamageList(ActorBase, SkillLevelVo, FixVector2, Fix64)"/>, into a list of the
    /// caller's (cleared first), for callers that use it once and keep a list for it.</summary>
    public static void DamageList(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 targetPos, Fix64 range, List<ActorBase> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var room = caster.battleData.mapRoom;
        if (range == Fix64.Zero || room == null)
        {
            return;
        }

        // One pass in table order, keeping what the skill may damage and what lies within the range (an actor at
        // exactly the range stays): the list holds only the actors hit, not the whole room.
        var within = new DistanceLimit(range);
        var place = 0;
        foreach (var camp in room.allUnits)
        {
            // Nothing below changes the list while it is walked.
            var units = CollectionsMarshal.AsSpan(camp.Value);
            var mirror = room.CampPositions(place++);
            if (mirror.Follow(units))
            {
                AddWithin(units, mirror.Positions, within, targetPos, caster, skillLevelVo, into);
            }
            else
            {
                AddWithin(units, within, targetPos, caster, skillLevelVo, into);
            }
        }
    }

    // One camp's part of the list above, the positions read from the room's mirror of the camp list (the units' own,
    // side by side). Both tests are pure, so their order changes no answer: the distance first, in a walk of its own
    // over the positions alone (most of a busy room is out of reach), then the skill's test for each unit within
    // reach, in list order.
    private static void AddWithin(ReadOnlySpan<ActorBase> units, ReadOnlySpan<FixVector2> positions, DistanceLimit within,
        FixVector2 targetPos, ActorBase caster, SkillLevelVo skillLevelVo, List<ActorBase> into)
    {
        for (var i = NextWithin(positions, 0, within, targetPos); i < positions.Length; i = NextWithin(positions, i + 1, within, targetPos))
        {
            if (CanDamage(caster, units[i], skillLevelVo))
            {
                Append(into, units[i]);
            }
        }
    }

    /// <summary>Adds the actor at the end of the list, as <see cref="List{T}.Add"/> does (the same growth).</summary>
    /// <remarks>Written through the list's span: a store into an array of references checks that the object fits the
    /// element type, which for a monster of a deep class is a walk up its bases on every unit listed, while a span's
    /// type is checked once, when it is made over the list's own array. Taken into the walks that list.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Append(List<ActorBase> into, ActorBase actor)
    {
        var n = into.Count;
        CollectionsMarshal.SetCount(into, n + 1);
        CollectionsMarshal.AsSpan(into)[n] = actor;
    }

    /// <summary>The index of the first position from <paramref name="start"/> on within the limit of the point, or
    /// the span's length when none is. Not inlined: in the caller's loop, which calls out, its values would not all
    /// keep a register.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static int NextWithin(ReadOnlySpan<FixVector2> positions, int start, DistanceLimit within, FixVector2 point)
    {
        // Most positions are plainly out of reach: the far test turns them away several at a time, and for each one it
        // leaves, the limit's own first test (the same test) would pass too, so its answer is its square's. A square
        // only the root answers for (never within a room) hands the rest of the walk to the limit's whole test, out of
        // line, so no call here spills the walk's values.
        for (var i = start; ; i++)
        {
            // One call site, so the walk is inlined once.
            i = within.NextNear(positions, i, point);
            if (i >= positions.Length)
            {
                return positions.Length;
            }

            var square = FixVector2.DistanceSquared(positions[i], point).RawValue;
            if (!DistanceLimit.ByBound(square))
            {
                return NextWithinByRoot(positions, i, within, point);
            }

            if (within.HoldsSquare(square))
            {
                return i;
            }
        }
    }

    // The walk above from a position whose square only the root answers for, with the limit's whole test.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int NextWithinByRoot(ReadOnlySpan<FixVector2> positions, int start, DistanceLimit within, FixVector2 point)
    {
        for (var i = start; i < positions.Length; i++)
        {
            if (within.Holds(positions[i], point))
            {
                return i;
            }
        }

        return positions.Length;
    }

    // One camp's part of the list above where its list is not mirrored (a unit listed twice): the positions read from
    // the units themselves, the distance first as above.
    private static void AddWithin(ReadOnlySpan<ActorBase> units, DistanceLimit within, FixVector2 targetPos, ActorBase caster,
        SkillLevelVo skillLevelVo, List<ActorBase> into)
    {
        foreach (var unit in units)
        {
            if (within.Holds(unit.logicPosition, targetPos) && CanDamage(caster, unit, skillLevelVo))
            {
                Append(into, unit);
            }
        }
    }

    /// <summary>Every actor of the room outside the actor's camp; a confused actor gets every camp, its own (and
    /// itself) included. Dead and immune actors are in it: callers filter.</summary>
    public static List<ActorBase> GetEnemys(ActorBase actorBase)
    {
        var list = new List<ActorBase>();
        var room = actorBase.battleData.mapRoom;
        if (room == null)
        {
            return list;
        }

        var all = actorBase.HasBuffType(BuffType.Chaos);
        var own = actorBase.battleData.campType;
        foreach (var camp in room.allUnits)
        {
            if (all || camp.Key != own)
            {
                list.AddRange(camp.Value);
            }
        }

        return list;
    }

    /// <summary>A copy of the actor's camp list in its room, the actor included.</summary>
    public static List<ActorBase> GetFriends(ActorBase actorBase)
    {
        var room = actorBase.battleData.mapRoom
            ?? throw new InvalidOperationException("An actor outside any room has no camp list.");
        return [.. room.allUnits[actorBase.battleData.campType]];
    }

    /// <summary>The living actors of the caster's camp in its room strictly nearer than <paramref name="range"/> to
    /// the caster, in camp-list order; the caster, at distance 0, is one of them while it lives.</summary>
    public static List<ActorBase> FindFriends(ActorBase caster, Fix64 range) =>
        GetFriends(caster).FindAll(a => !a.battleData.isDead && FixVector2.Distance(caster.logicPosition, a.logicPosition) < range);

    /// <summary>Every actor of the room, all camps, in table order.</summary>
    public static List<ActorBase> GetAllUnits(MapRoom mapRoom)
    {
        var list = new List<ActorBase>();
        foreach (var camp in mapRoom.allUnits)
        {
            list.AddRange(camp.Value);
        }

        return list;
    }

    /// <summary>The nearest living, non-immune enemy strictly within the range of the point and nearer than 100
    /// world units, other than <paramref name="exActor"/>; of equally near ones the earlier in table order.</summary>
    /// <remarks>The nearest strictly nearer than both bounds at first and than the last found after: the same search as
    /// <see cref="NearestEnemy"/> from the lesser bound.</remarks>
    public static ActorBase? FindEnemy(ActorBase caster, FixVector2 pos, Fix64 range, ActorBase? exActor) =>
        Nearest(caster, pos, range < FindEnemyLimit ? range : FindEnemyLimit, null, exActor);

    /// <summary>The skills' auto-aim: the nearest living, non-immune enemy of the caster (as <see cref="Enemies"/>
    /// walks them) strictly nearer than the range to the point, of equally near ones the earlier;
    /// <paramref name="found"/> when none is.</summary>
    public static ActorBase? NearestEnemy(ActorBase caster, FixVector2 point, Fix64 range, ActorBase? found) =>
        Nearest(caster, point, range, found, null);

    // The search of both above; the distance is the same either way round (the offsets' squares are), so the point may
    // come second in every test.
    private static ActorBase? Nearest(ActorBase caster, FixVector2 point, Fix64 range, ActorBase? found, ActorBase? exclude)
    {
        var room = caster.battleData.mapRoom;

        // No distance is below the least value.
        if (range.RawValue == long.MinValue || room == null)
        {
            return found;
        }

        var all = caster.HasBuffType(BuffType.Chaos);
        var own = caster.battleData.campType;

        // A distance below the range is one at most a raw unit less (whole raw units): the limit answers that without
        // the root, which only the enemies nearer than all before them need.
        var nearer = new DistanceLimit(Fix64.FromRaw(range.RawValue - 1));
        var place = 0;
        foreach (var camp in room.allUnits)
        {
            var mirror = room.CampPositions(place++);
            if (!all && camp.Key == own)
            {
                continue;
            }

            // Nothing below changes the list while it is walked; the tests are pure, so the position's comes first.
            var units = CollectionsMarshal.AsSpan(camp.Value);
            if (!mirror.Follow(units))
            {
                foreach (var enemy in units)
                {
                    if (nearer.Holds(enemy.logicPosition, point) && !enemy.battleData.isDead && !enemy.battleData.isImmune && enemy != exclude)
                    {
                        range = FixVector2.Distance(enemy.logicPosition, point);
                        found = enemy;
                        nearer = new DistanceLimit(Fix64.FromRaw(range.RawValue - 1)); // a root is never below zero
                    }
                }

                continue;
            }

            var positions = mirror.Positions;
            for (var i = NextWithin(positions, 0, nearer, point); i < positions.Length; i = NextWithin(positions, i + 1, nearer, point))
            {
                var enemy = units[i];
                if (enemy.battleData.isDead || enemy.battleData.isImmune || enemy == exclude)
                {
                    continue;
                }

                range = FixVector2.Distance(positions[i], point);
                found = enemy;
                nearer = new DistanceLimit(Fix64.FromRaw(range.RawValue - 1));
            }
        }

        return found;
    }

    /// <summary>Pulling and gravity skills leave bosses and standing actors where they are.</summary>
    public static bool CanDamageByGravity(ActorBase actorBase) =>
        actorBase.battleData.actorType is not (ActorType.Boss or ActorType.Boss2 or ActorType.Stand);

    /// <summary>A rolled damage total: per "element_min_max" entry one shared-stream draw in [min, max) (none when
    /// min equals max), times (1 + addPower), whole part, summed. The element part is not used.</summary>
    public static uint GetDamage(string baseDamage, Fix64 addPower)
    {
        uint sum = 0;
        foreach (var entry in TableText.Entries(baseDamage, '|'))
        {
            var parts = entry.Split('_');
            if (parts.Length < 3)
            {
                throw new FormatException($"\"{entry}\" is not an element, a minimum and a maximum joined by \"_\"");
            }

            var min = TableText.ParseInt(parts[1]);
            var max = TableText.ParseInt(parts[2]);
            Fix64 draw = SRandom.Range(min, max, "GetDamage");
            sum = unchecked(sum + DamageMath.Whole(draw * (Fix64.One + addPower)));
        }

        return sum;
    }

    /// <summary>1 in a roguelike run, 0 in a story run.</summary>
    public static uint GetAloneCurrMode() => GameData.gameMode == GameMode.Roguelike ? 1u : 0u;

    private static bool IsShareRoom() =>
        LogicMode.isMultPlayer && Session.Current.roomInfo is { } room && room.RoomMode == RoomMode.Share;

    private static bool ByDamageType(ActorBase caster, ActorBase target, uint type) => type switch
    {
        1 => true,
        2 => caster != target,
        3 => !IsFriend(caster, target),
        4 => IsFriend(caster, target),
        5 => IsFriend(caster, target) && caster != target,
        _ => false,
    };
}

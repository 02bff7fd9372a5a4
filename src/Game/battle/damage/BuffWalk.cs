using System.Runtime.CompilerServices;

namespace Game.Battle;

/// <summary>A damage stage's walk of one actor's buffs in table order, as over a snapshot of the ids taken at its
/// start: ids deleted before their turn are skipped, ids added meanwhile are not visited.</summary>
/// <remarks>
/// Most cases of a stage only compute (a factor on the damage, a draw) and change no buff, and most walks meet no
/// other case: such a walk reads the slots themselves and copies nothing. A case that may add or delete buffs, or
/// start anything that may (a skill, energy, hit points, a shield's end, an effect), calls <see cref="Freeze"/>
/// before it acts: the ids still to come are copied then. Nothing has changed the buffs up to that point, so that
/// copy is the rest of the snapshot the walk stands for, and from there on the walk goes over it, looking each id up
/// again. A change without a freeze is an error at the next step. Main thread only; <see cref="End"/> gives the copy back.
/// </remarks>
internal struct BuffWalk
{
    private readonly SlotMap<uint, BuffDataVo> buffs;
    private readonly int version;

    // The next slot to read, or once frozen the next entry of the copy.
    private int next;
    private List<uint>? rest;

    public BuffWalk(BattleData data)
    {
        buffs = data.buffValues;
        version = buffs.Version;
    }

    /// <summary>The next buff still held, with its id; false at the end.</summary>
    // Taken into each stage's loop: the walk of the slots is a few loads a buff, and a call would cost as much.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Next(out uint id, out BuffDataVo buff)
    {
        if (rest == null)
        {
            if (buffs.Version != version)
            {
                ThrowChanged();
            }

            var slots = buffs.Slots;
            while (next < slots.Length)
            {
                ref readonly var slot = ref slots[next++];
                if (slot.Used)
                {
                    id = slot.Key;
                    buff = slot.Value;
                    return true;
                }
            }

            id = 0;
            buff = null!;
            return false;
        }

        return NextOfCopy(out id, out buff);
    }

    private bool NextOfCopy(out uint id, out BuffDataVo buff)
    {
        while (next < rest!.Count)
        {
            id = rest[next++];
            if (buffs.TryGetValue(id, out var held))
            {
                buff = held;
                return true;
            }
        }

        id = 0;
        buff = null!;
        return false;
    }

    private static void ThrowChanged() =>
        throw new InvalidOperationException("A damage stage changed the buffs it walks without freezing the walk first.");

    /// <summary>Called by a case before it may change the buffs: the ids after the current one are copied as they
    /// stand. Once is enough; later calls do nothing.</summary>
    public void Freeze()
    {
        if (rest != null)
        {
            return;
        }

        rest = DamageScratch.RentList();
        var slots = buffs.Slots;
        for (var i = next; i < slots.Length; i++)
        {
            if (slots[i].Used)
            {
                rest.Add(slots[i].Key);
            }
        }

        next = 0;
    }

    /// <summary>Gives the copy back, if one was made.</summary>
    public void End()
    {
        if (rest != null)
        {
            DamageScratch.Return(rest);
            rest = null;
        }
    }
}

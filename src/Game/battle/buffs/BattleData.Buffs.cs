using System.Globalization;

namespace Game.Battle;

// The buff state of the battle record as it enters the run-state hash.
public sealed partial class BattleData
{
    /// <summary>Adds the buff bookkeeping to the run-state hash: the admission list, the slot order of the active
    /// buffs, the build-up figures and the control cooldowns, each in its walk order. The buff objects themselves are
    /// simulated objects and hash their own state. The blessing list stays out: it is this device's own.</summary>
    public void HashInto(RunStateWriter writer)
    {
        writer.Add("buffList", buffList.Count);
        for (var i = 0; i < buffList.Count; i++)
        {
            writer.Add("buffList." + i.ToString(CultureInfo.InvariantCulture), buffList[i]);
        }

        var slot = 0;
        foreach (var (id, _) in buffValues)
        {
            writer.Add("buffValues." + slot.ToString(CultureInfo.InvariantCulture), id);
            slot++;
        }

        foreach (var (key, figure) in buffFigures)
        {
            writer.Add("buffFigures." + key, figure);
        }

        foreach (var (group, ended) in controlBuffCd)
        {
            writer.Add("controlBuffCd." + group.ToString(CultureInfo.InvariantCulture), ended);
        }
    }
}

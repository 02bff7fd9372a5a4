namespace Game.Monsters;

/// <summary>The boss lists that outlive one boss: emptied when a battle starts and part of the run-state hash.</summary>
public static class BossStatics
{
    public static void ClearForBattle()
    {
        World6Boss.world6Bosses.Clear();
        World3BossBomb.element = 0;
    }

    /// <summary>The world-6 bosses by their place in the run's object list (a removed one counts as none). A run
    /// without them (and without a world-3 element) writes nothing, so its hash stays as it was.</summary>
    public static void WriteLogicState(RunStateWriter writer)
    {
        if (World3BossBomb.element != 0)
        {
            writer.Add("world3BombElement", World3BossBomb.element);
        }

        if (World6Boss.world6Bosses.Count == 0)
        {
            return;
        }

        writer.Add("world6Bosses", World6Boss.world6Bosses.Count);
        foreach (var boss in World6Boss.world6Bosses)
        {
            writer.Add("world6Boss", RunStateWriter.IndexOf(boss));
        }
    }
}

namespace Game.Battle;

public static partial class BattleUtil
{
    /// <summary>The actors <see cref="GetEnemys"/> lists, in the same order, walked in place: for the searches that
    /// only read them (the nearest enemy of a monster or a skill, every logic frame), with no list made.</summary>
    /// <remarks>The walk reads the room's camp lists as they stand; the caller must not add or remove actors during
    /// it.</remarks>
    public static EnemyWalk Enemies(ActorBase actorBase) => new(actorBase);

    /// <summary>A walk over an actor's enemies (see <see cref="Enemies"/>).</summary>
    public readonly struct EnemyWalk(ActorBase actorBase)
    {
        public EnemyEnumerator GetEnumerator() => new(actorBase);
    }

    /// <summary>The enemies camp by camp in table order: every camp but the actor's own, or every camp when it is
    /// confused.</summary>
    public struct EnemyEnumerator
    {
        private readonly bool all;
        private readonly CampType own;
        private readonly bool inRoom;
        private OrderedMap<CampType, List<ActorBase>>.Enumerator camps;
        private List<ActorBase>? units;
        private int next;

        internal EnemyEnumerator(ActorBase actorBase)
        {
            var room = actorBase.battleData.mapRoom;
            inRoom = room != null;
            camps = inRoom ? room!.allUnits.GetEnumerator() : default;
            all = inRoom && actorBase.HasBuffType(BuffType.Chaos);
            own = actorBase.battleData.campType;
            Current = null!;
        }

        public ActorBase Current { get; private set; }

        public bool MoveNext()
        {
            if (!inRoom)
            {
                return false;
            }

            while (true)
            {
                if (units != null && next < units.Count)
                {
                    Current = units[next++];
                    return true;
                }

                if (!camps.MoveNext())
                {
                    return false;
                }

                var camp = camps.Current;
                units = all || camp.Key != own ? camp.Value : null;
                next = 0;
            }
        }
    }
}

using Game.Battle;

// stand-in until the scene-object and skill-object work lands: the pieces the monster skills call that do not exist
// yet. Each is exact to the signature the skills use, takes no draws of its own and does the least that keeps a run
// honest. Delete each once the real one is merged. (The room's random cell is monA's stand-in.)

namespace Game.SceneObjects
{
    // stand-in until the scene-object work lands

    /// <summary>A mud puddle on one cell: strong for 1.5 s, weak 0.5 s more, then gone, taking one occurrence of its
    /// cell key out of the map's mud list (its maker added the key).</summary>
    public sealed class Mud : BaseObject
    {
        /// <summary>How long the puddle is strong, then weak (doubles 1.5 and 0.5).</summary>
        public static readonly Fix64 StrongTime = 1.5;
        public static readonly Fix64 WeakTime = 0.5;

        public FixVector2 grid;
        public Fix64 mudTime;
        public Fix64 destoryTime;

        public void SetData(FixVector2 grid)
        {
            this.grid = grid;
            mudTime = GameData.gameLogicRunTime + StrongTime;
            destoryTime = mudTime + WeakTime;
            SetPosition(MapManager.GetPos(grid));
        }

        public override void UpdateLogic()
        {
            if (GameData.gameLogicRunTime >= destoryTime)
            {
                Kill();
                MapManager.mapMud.Remove(MapManager.GetKey(grid));
            }
        }

        public override void WriteLogicState(RunStateWriter writer)
        {
            base.WriteLogicState(writer);
            writer.Add("grid", grid);
            writer.Add("mudTime", mudTime);
            writer.Add("destoryTime", destoryTime);
        }
    }

    /// <summary>A falling explosive rock on a cell (stand-in: it stands at the cell centre and lists its cell; it
    /// neither lands nor explodes until the real rock lands).</summary>
    public sealed class DropExplosiveStone : BaseObject
    {
        /// <summary>The cells on which a rock lies.</summary>
        public static readonly List<FixVector2> dropStones = [];

        public ActorBase? caster;
        public SkillLevelVo? skillLevelVo;
        public FixVector2 grid;

        public void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 grid)
        {
            this.caster = caster;
            this.skillLevelVo = skillLevelVo;
            this.grid = grid;
            layer = LayerType.Obstacle;
            SetPosition(MapManager.GetPos(grid));
            dropStones.Add(grid);
        }

        public override void Kill()
        {
            base.Kill();
            dropStones.Remove(grid);
        }

        public override void WriteLogicState(RunStateWriter writer)
        {
            base.WriteLogicState(writer);
            writer.Add("grid", grid);
        }

        [Engine.ResetStatics]
        private static void ResetStatics() => dropStones.Clear();
    }
}

namespace Game.SkillObjects
{
    // stand-in until the skill-object work lands: each keeps the arguments of its SetData and does nothing else.

    /// <summary>A thorn trap seed (stand-in until the skill-object work lands).</summary>
    public sealed class ThornsSeeds : SkillSubBase;

    /// <summary>A purifier machine (stand-in until the skill-object work lands).</summary>
    public sealed class PureMachine : SkillSubBase;

    /// <summary>A spider trap (stand-in until the skill-object work lands).</summary>
    public sealed class SpiderTrap : SkillSubBase;

    /// <summary>A man-eating plant (stand-in until the skill-object work lands).</summary>
    public sealed class Victreebel : SkillSubBase;
}

using Game.Battle;

namespace Game.Monsters;

// Stand-ins for the monster and boss behaviours until they land: each kind is an inert monster that only takes part in
// the base update, so rooms can hold every kind the tables name.

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterFlyGoblin : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterGoblinArcher : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterGoblinShield : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterBattery : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterGiant : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterSmallYeti : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterBigYeti : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterMadYeti : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterLavalBall : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterLittleSprite : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterOldSprite : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterTreeMage : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterTreeWarrior : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterLittleMouse : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterHamsterBall : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterLittleStud : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterLighting : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterShadowDemon : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterLittleDemon : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterBurstBomb : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterDelayKillSelf : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterC4Bomber : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterChaseBomb : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterMinerForeman : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterPrisonerMiner : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterMoveAway : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class World1Boss : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class World1BossCut : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class World2Boss : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class World2BossCut : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class World3Boss : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class World3BossBomb : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class World3BossCut : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class World4Boss : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class World4BossCut : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class World5Boss : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class World6Boss : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class World7Boss : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class World8Boss : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterDefenceTree : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class World9Boss : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterMageBoss : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterCoccoChicken : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterSmallChicken : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterSmallChickenPerformer : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterOnion : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterPurplePotato : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterElementKiller : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterShadowFire : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterEightClaws : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterAbyessLoard : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class MonsterBlackMarketMan : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class FireSlimeBoss : ActorMonster
{
}

/// <summary>A monster kind (stand-in: inert).</summary>
public class IceQueenBoss : ActorMonster
{
}

using Game.Battle;

namespace Game.SkillObjects;

/// <summary>The projectile factory: the row's SkillSubType picks the projectile class, which is made and started.</summary>
/// <remarks>No state. A SubType without a class (0, 8, 10, above 31) makes nothing and reports nothing: the casting
/// skill goes on as if it had fired. Objects made during the update pass are updated later in that same pass.
/// The factory keeps no reference to what it makes, so its projectiles come from their class's pool; the classes
/// that leave timers on the global list reading them after their end (repeated hits, delayed blasts, rings of waves:
/// 3, 13, 19, 21, 22, 25) are held out of it until those timers have run.</remarks>
public static class SkillUtil
{
    private static readonly Func<Cast_Base>?[] Classes =
    [
        null,
        Cast_Base.Make,
        Cast_Base.Make<Cast_Line_Split>,
        Cast_Base.Make<Cast_Line_Multi>,
        Cast_Base.Make<Cast_Line_Big>,
        Cast_Base.Make<Cast_Line_Sprite>,
        Cast_Base.Make<Cast_Line_ElectricBall>,
        Cast_Base.Make<Cast_Line_Phoenix>,
        null,
        Cast_Base.Make<Cast_Line_PondArea>,
        null,
        Cast_Base.Make<Cast_Follow_Normal>,
        Cast_Base.Make<Cast_Follow_Bouncy>,
        Cast_Base.Make<Cast_Follow_Multi>,
        Cast_Base.Make<Cast_Line_Fog>,
        Cast_Base.Make<Cast_Line_Split_Jump>,
        Cast_Base.Make<Cast_Line_BombStone>,
        Cast_Base.Make<Cast_Jump_Bomb>,
        Cast_Base.Make<Cast_Line_PingPang>,
        Cast_Base.Make<Cast_Line_Split_Wave>,
        Cast_Base.Make<Cast_Follow_Split>,
        Cast_Base.Make<Cast_Line_Split_CrossBomb>,
        Cast_Base.Make<Cast_Line_Split_Follow_Wave>,
        null, // 23: the random jump bomb with its marker, below
        Cast_Base.Make<Cast_Line_Back>,
        null, // 25: one delayed homing ball per actor in range, below
        Cast_Base.Make<Cast_Jump_Random_Pond>,
        Cast_Base.Make<Cast_LizardCage>,
        Cast_Base.Make<Cast_Line_PingPong_Phoenix>,
        Cast_Base.Make<Cast_Normal_ReduceMp>,
        Cast_Base.Make<Cast_Line_RadiusByCFG>,
        null, // 31: the random jump bomb without its marker, below
    ];

    /// <summary>True when the SubType makes a projectile.</summary>
    public static bool HasClass(uint subType) => subType is 23 or 25 or 31 || (subType < Classes.Length && Classes[subType] != null);

    public static void CastBall(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 pos, FixVector2 direct, Fix64 power)
    {
        var t = skillLevelVo.SkillSubType;
        switch (t)
        {
            case 23 or 31:
                Cast_Base.Make<Cast_Jump_Random_Bomb>().SetData2(caster, skillLevelVo, pos, direct, power, t == 23);
                return;
            case 25:
                foreach (var actor in BattleUtil.DamageList(caster, skillLevelVo, pos, SkillObjectSteps.Cells(skillLevelVo.ShotRange)))
                {
                    var ball = Cast_Base.Make<Cast_Follow_Delay>();
                    ball.followTarget = actor;
                    ball.SetData(caster, skillLevelVo, pos, direct, power);
                }

                return;
        }

        if (t < Classes.Length && Classes[t] is { } make)
        {
            make().SetData(caster, skillLevelVo, pos, direct, power);
        }
    }
}

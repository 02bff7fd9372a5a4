using Game.Battle;

namespace Game.SkillObjects;

/// <summary>The projectile factory: the row's SkillSubType picks the projectile class, which is made and started.</summary>
/// <remarks>No state. A SubType without a class (0, 8, 10, above 31) makes nothing and reports nothing: the casting
/// skill goes on as if it had fired. Objects made during the update pass are updated later in that same pass.</remarks>
public static class SkillUtil
{
    private static readonly Func<Cast_Base>?[] Classes =
    [
        null,
        Cast_Base.Make,
        () => new Cast_Line_Split(),
        () => new Cast_Line_Multi(),
        () => new Cast_Line_Big(),
        () => new Cast_Line_Sprite(),
        () => new Cast_Line_ElectricBall(),
        () => new Cast_Line_Phoenix(),
        null,
        () => new Cast_Line_PondArea(),
        null,
        () => new Cast_Follow_Normal(),
        () => new Cast_Follow_Bouncy(),
        () => new Cast_Follow_Multi(),
        () => new Cast_Line_Fog(),
        () => new Cast_Line_Split_Jump(),
        () => new Cast_Line_BombStone(),
        () => new Cast_Jump_Bomb(),
        () => new Cast_Line_PingPang(),
        () => new Cast_Line_Split_Wave(),
        () => new Cast_Follow_Split(),
        () => new Cast_Line_Split_CrossBomb(),
        () => new Cast_Line_Split_Follow_Wave(),
        null, // 23: the random jump bomb with its marker, below
        () => new Cast_Line_Back(),
        null, // 25: one delayed homing ball per actor in range, below
        () => new Cast_Jump_Random_Pond(),
        () => new Cast_LizardCage(),
        () => new Cast_Line_PingPong_Phoenix(),
        () => new Cast_Normal_ReduceMp(),
        () => new Cast_Line_RadiusByCFG(),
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
                new Cast_Jump_Random_Bomb().SetData2(caster, skillLevelVo, pos, direct, power, t == 23);
                return;
            case 25:
                foreach (var actor in BattleUtil.DamageList(caster, skillLevelVo, pos, SkillObjectSteps.Cells(skillLevelVo.ShotRange)))
                {
                    var ball = new Cast_Follow_Delay { followTarget = actor };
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

using System.Numerics;
using Engine;
using Game.Battle;

namespace Game.Skills;

/// <summary>An arc of shield stones aimed while held and raised on release, one every 0.05 s: plain walls, walls
/// that hurt what they pop up under, or mines, by the sub-type.</summary>
/// <remarks>Main thread, inside logic frames; no random draws. The placement runs on the run-wide timer, so the
/// stones keep coming after the skill has ended. Stones stand (ShotRange / 1000) × 0.15 world units from the caster,
/// stone i turned by (2i − n + 1) / 2 steps of the whole-degree angle.</remarks>
public sealed class Skill_Shield : SkillBaseUp
{
    /// <summary>The stones' distance per thousand of reach (double 0.15).</summary>
    public static readonly Fix64 Reach = Fix64.FromDouble(0.15);

    /// <summary>The wait before each stone (double 0.05).</summary>
    public static readonly Fix64 StoneDelay = Fix64.FromDouble(0.05);

    public int angle;
    public int shieldCount;
    public readonly List<FixVector2> shieldsPos = [];
    public readonly List<FixVector2> shieldsLastPos = [];
    public readonly List<Node?> shields = [];
    public bool plane;

    // The stones of the release still to come.
    private readonly List<FixVector2> stonesLeft = [];
    private ActionCallback? raiseNext;
    private bool raising;

    public override void StartMagic()
    {
        angle = (int)(skillLevelVo.Angle / 1000);
        shieldCount = (int)skillLevelVo.SkillValue1;
        for (var i = 0; i < shieldCount; i++)
        {
            var p = StonePos(i);
            shieldsPos.Add(p);
            shieldsLastPos.Add(p);
        }

        if (shieldCount > 0 && SkillManager.Drawing)
        {
            LoadStones();
        }
    }

    // Apart from the check above, so that with drawing off no closure is made for the callback.
    private void LoadStones()
    {
        {
            SkillManager.LoadForSkill(this, skillLevelVo.AimEffect, template =>
            {
                if (plane)
                {
                    return;
                }

                for (var i = 0; i < shieldCount; i++)
                {
                    shields.Add(SkillManager.Place(template, shieldsPos[i]));
                }
            });
        }
    }

    /// <summary>Where stone i stands for the caster's position and the current aim.</summary>
    public FixVector2 StonePos(int i)
    {
        var factor = (Fix64)((2 * i) - shieldCount + 1) / 2;
        var d = EQuaternion.AngleAxis(factor * angle, FixVector3.Forward) * attackDirect.ToFixVector3().normalized;
        var offset = d * BattleNumbers.PerMille(skillLevelVo.ShotRange) * Reach;
        return Caster.logicPosition + offset.ToFixVector2();
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (plane)
        {
            return;
        }

        for (var i = 0; i < shieldCount; i++)
        {
            shieldsPos[i] = StonePos(i);
        }
    }

    public override void RecordLastPos()
    {
        base.RecordLastPos();
        for (var i = 0; i < shieldsPos.Count; i++)
        {
            shieldsLastPos[i] = shieldsPos[i];
        }
    }

    public override void UpdateRenderPosition(float interpolation)
    {
        base.UpdateRenderPosition(interpolation);
        for (var i = 0; i < shields.Count && i < shieldsPos.Count; i++)
        {
            if (shields[i] is { IsDestroyed: false } preview)
            {
                var a = new Vector2((float)shieldsLastPos[i].x, (float)shieldsLastPos[i].y);
                var b = new Vector2((float)shieldsPos[i].x, (float)shieldsPos[i].y);
                var p = Vector2.Lerp(a, b, interpolation);
                preview.LocalPosition = new Vector3(p.X, p.Y, 0f);
            }
        }
    }

    public override void CastOver()
    {
        base.CastOver();
        plane = true;
        DropPreviews();
        if (raising)
        {
            // A second release while the first one's stones still come: its own list, as the first keeps its own.
            ShowShield(1, [.. shieldsPos]);
            return;
        }

        raising = true;
        stonesLeft.AddRange(shieldsPos);
        RaiseLater();
    }

    /// <summary>Raises the first stone of the list after 0.05 s, then queues the rest one by one.</summary>
    public void ShowShield(int index, List<FixVector2> posList) => DelayDoByRun(StoneDelay, () =>
    {
        if (RaiseFirst(posList))
        {
            ShowShield(index + 1, posList);
        }
    });

    protected override void ReviveOwn()
    {
        base.ReviveOwn();
        angle = 0;
        shieldCount = 0;
        shieldsPos.Clear();
        shieldsLastPos.Clear();
        shields.Clear();
        plane = false;
        stonesLeft.Clear();
        raising = false;
    }

    // The release's stones on the skill's own list and one kept callback: the run-wide timer holds the skill out of
    // its pool until the last one has come.
    private void RaiseLater() => DelayDoByRun(StoneDelay, raiseNext ??= RaiseNext);

    private void RaiseNext()
    {
        if (RaiseFirst(stonesLeft))
        {
            RaiseLater();
        }
        else
        {
            raising = false;
        }
    }

    // The first stone of the list where the ground can be walked; false once the list was empty.
    private bool RaiseFirst(List<FixVector2> posList)
    {
        if (posList.Count == 0)
        {
            return false;
        }

        var at = posList[0];
        if (GameData.isGuide || MapManager.CanPath(at))
        {
            SkillSubBase? stone = skillLevelVo.SkillSubType switch
            {
                1 => SkillSubBase.Pooled<ShieldWall>(),
                2 => SkillSubBase.Pooled<ShieldWallDamage>(),
                3 => SkillSubBase.Pooled<Mine>(),
                _ => null,
            };
            if (stone == null)
            {
                Log.Error("技能子类型错误:Id:" + skillLevelVo.Id);
            }

            stone?.SetData(Caster, skillLevelVo, at, attackDirect, Fix64.Zero);
        }

        posList.RemoveAt(0);
        return true;
    }

    public override void Kill()
    {
        base.Kill();
        DropPreviews();
    }

    protected override void WriteSkillState(RunStateWriter writer)
    {
        writer.Add("angle", angle);
        writer.Add("shieldCount", shieldCount);
        writer.Add("plane", plane);
        foreach (var p in shieldsPos)
        {
            writer.Add("shieldPos", p);
        }
    }

    private void DropPreviews()
    {
        foreach (var preview in shields)
        {
            EngineHost.Destroy(preview);
        }

        shields.Clear();
    }
}

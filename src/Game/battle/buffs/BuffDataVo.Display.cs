using Engine;
using Game.Dungeon;
using Game.Skills;

namespace Game.Battle;

// The drawn side of a buff: effects loaded by name and placed on the carrier, the camera or the floor. Drawing only:
// nothing here changes the run, and with drawing off nothing is loaded.
public sealed partial class BuffDataVo
{
    private static readonly Fix64 OneShotSeconds = 2;

    /// <summary>Drawing is on and there is an engine to draw with (headless simulation runs have none).</summary>
    private static bool Drawing => GameData.RunRender && EngineHost.Current != null;

    /// <summary>The attached display and the local hero's screen effect.</summary>
    private void ShowDisplay()
    {
        if (!Drawing || target is not { } on)
        {
            return;
        }

        // A hidden player's buffs show nothing on the other peers of a match.
        if (MapManager.sceneType == SceneType.MultBattle && on.battleData.uid != Session.Current.userId && on.HasBuffType(BuffType.HidingBuff))
        {
            return;
        }

        LoadDisplay(on);
    }

    // Apart from the checks above, so that the loads' callbacks are only made when something is drawn; a callback
    // arriving after the buff ended, or in a later life of a kept buff, does nothing.
    private void LoadDisplay(ActorBase on)
    {
        var vo = buffVo;
        var born = life;
        if (vo.Display1.Length > 0)
        {
            ResourceManager.Instance?.LoadEffect(vo.Display1, template =>
            {
                if (template == null || isRemove || life != born || on.isRemove || on.drawnObject is not { } body)
                {
                    return;
                }

                if (vo.DisplayType == 2)
                {
                    ShowOneShotAt(on.logicPosition, vo.Display1);
                    return;
                }

                var parent = Type == BuffType.Dizzy && on.dizzyPos != null ? on.dizzyPos : body;
                effect1 = template.Instantiate(parent);
            });
        }

        if (on.IsLocalPlayer && vo.ScrDisplay.Length > 0)
        {
            ResourceManager.Instance?.LoadEffect(vo.ScrDisplay, template =>
            {
                if (template != null && !isRemove && life == born && Presentation.CameraRig?.mainCamera?.Node is { } camera)
                {
                    screenEffect = template.Instantiate(camera);
                }
            });
        }
    }

    /// <summary>Destroys the attached effects.</summary>
    private void RemoveDisplay()
    {
        EngineHost.Destroy(effect1);
        EngineHost.Destroy(effect2);
        EngineHost.Destroy(screenEffect);
        effect1 = null;
        effect2 = null;
        screenEffect = null;
    }

    /// <summary>A 2 s effect on the carrier.</summary>
    private static void ShowOneShot(ActorBase on, string name) => ShowOneShotAt(on.logicPosition, name);

    /// <summary>A 2 s effect at a world position.</summary>
    private static void ShowOneShotAt(FixVector2 pos, string name)
    {
        if (GameData.RunRender && name.Length > 0)
        {
            SkillManager.ShowEffect(name, pos, OneShotSeconds);
        }
    }

    /// <summary>The cold escape effect of one monster, kept as <see cref="effect1"/>; it checks only that the carrier is still there.</summary>
    private void ShowEscapeEffect(ActorBase on)
    {
        if (!Drawing)
        {
            return;
        }

        LoadEscapeEffect(on);
    }

    private void LoadEscapeEffect(ActorBase on)
    {
        var born = life;
        ResourceManager.Instance?.LoadEffect("Buff_Escape", template =>
        {
            if (template != null && life == born && !on.isRemove && on.drawnObject is { } body)
            {
                EngineHost.Destroy(effect1);
                effect1 = template.Instantiate(body);
            }
        });
    }

    /// <summary>An attached second effect, replacing an earlier one.</summary>
    private void AttachSecondEffect(ActorBase on, string name)
    {
        if (!Drawing || name.Length == 0)
        {
            return;
        }

        LoadSecondEffect(on, name);
    }

    private void LoadSecondEffect(ActorBase on, string name)
    {
        var born = life;
        ResourceManager.Instance?.LoadEffect(name, template =>
        {
            if (template != null && !isRemove && life == born && !on.isRemove && on.drawnObject is { } body)
            {
                EngineHost.Destroy(effect2);
                effect2 = template.Instantiate(body);
            }
        });
    }

    /// <summary>Wet footprints: after a move of more than 0.15, at most every 0.05 s. The pace and the last footprint
    /// position are logic state and advance with drawing off too; only the drawing of the print is skipped then, and
    /// on water.</summary>
    private void Footprints(ActorBase on)
    {
        var now = GameData.gameLogicRunTime;
        var pos = on.logicPosition;
        if (now < damageTime || FixVector2.Distance(pos, rootLastPos) <= FootprintStep)
        {
            return;
        }

        damageTime = now + FootprintPace;
        rootLastPos = pos;
        if (!GameData.RunRender)
        {
            return;
        }

        var cell = MapManager.GetGridKey(pos);
        if (MapManager.OnWater(cell) || MapManager.OnPoisonWater(cell))
        {
            return;
        }

        // The print is not turned along the step yet: the one-shot effect service places effects unturned.
        ShowOneShotAt(pos, "footprintWet");
    }
}

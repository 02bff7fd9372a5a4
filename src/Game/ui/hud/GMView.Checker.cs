/*
 * Checks the configuration tables and room templates against each other and reports through the
 * log without changing any of them. CheckSkillBuff passes the permission check, asks for the
 * bundle and hands it to CheckConfig, which walks four tables in turn. CheckTemplate judges one
 * loaded room and CheckGroups one room or cage field; both look ids up in the monster-group table,
 * so that table must be filled first. A finding does not stop the run.
 */
using System.Globalization;
using Engine;
using Game.Config;
using Game.Dungeon;

namespace Game.UI.Hud;

// The developer panel's configuration checker: room templates against the monster-group, scene-item and gift rules,
// then the world-level, drop and monster-group tables; every finding goes to the log.
public sealed partial class GMView
{
    /// <summary>The checker's button: checks once the room-template bundle is at hand, then logs "检测完成".</summary>
    public void CheckSkillBuff()
    {
        if (!Allowed())
        {
            return;
        }

        // The work sits in the callback because the templates can only be read from the bundle; a
        // null bundle skips the table checks as well.
        MapManager.loadMapBundle(bundle =>
        {
            if (bundle != null)
            {
                CheckConfig(bundle);
            }
            else
            {
                Log.Error("GMView: the room-template bundle is not available; the templates are not checked.");
            }
        });
        Log.Info("检测完成");
    }

    /// <summary>
    /// The match is on exact text: numeric ids go through Dec first, while ids split from a field
    /// are looked up as written, so a space after a comma makes one unknown.
    /// </summary>
    private static bool IsGroup(string key) => MonsterGroupCFG.items.ContainsKey(key);

    private static string Dec(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Text that is not a whole number in int range counts as 0, so an empty parameter is then
    /// looked up as group "0".
    /// </summary>
    private static int Int(string text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>Every check, in order; findings are log lines.</summary>
    public static void CheckConfig(Bundle bundle)
    {
        Log.Error("开始检查配置 ： 此检查不能完全保证所有配置没有问题");
        Log.Info("检查WorldMapRes表");
        foreach (var row in WorldMapResCFG.items)
        {
            MapSceneAsset asset;
            try
            {
                // Only these two exception types count as a missing template and move on to the
                // next row; another type ends the whole check.
                asset = MapTemplates.Load(bundle, row.ResName);
            }
            catch (Exception e) when (e is InvalidDataException or ArgumentException)
            {
                Log.Error($"表《WorldMapRes》Wolrd:{Dec(row.World)} Type:{Dec(row.Type)} Level:{Dec(row.Level)} 未找到资源");
                continue;
            }

            CheckTemplate(row, asset, "地图资源--" + row.ResName);
        }

        Log.Info("检查WorldLevel表");
        foreach (var (key, row) in WorldLevelCFG.items)
        {
            CheckGroups(key, row.BattleRoom, false, "BattleRoom");
            CheckGroups(key, row.EliteRoom, false, "EliteRoom");
            CheckGroups(key, row.BattleCage, true, "BattleCage");
            CheckGroups(key, row.EliteCage, true, "EliteCage");
        }

        Log.Info("检查Drop表");
        foreach (var (key, row) in DropCFG.items)
        {
            // Compares list lengths: "1,2", "5,5" and "10" give 2, 2 and 1, two distinct lengths,
            // so the row is reported. An empty field still counts as one entry.
            var counts = new[] { row.Reward, row.Num, row.Weights }.Select(t => t.Split(',').Length).Distinct().Count();
            if (counts != 1)
            {
                Log.Error($"表《Drop》Id:{key}  掉落,数量,权重  数量不一致");
            }
        }

        Log.Info("检查MonsterGroup表");
        foreach (var (key, row) in MonsterGroupCFG.items)
        {
            foreach (var part in row.Monsters.Split(','))
            {
                // NumberStyles.None accepts digits alone, so signs, spaces and empty parts are
                // reported, one line per bad part.
                if (!uint.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out _))
                {
                    Log.Error($"表《MonsterGroup》Id:{key}怪物数据出错");
                }
            }
        }

        Log.Info("检查配置结束");
    }

    private static void CheckTemplate(WorldMapResVo row, MapSceneAsset asset, string p)
    {
        foreach (var monster in asset.appointMonsters.Where(m => !IsGroup(Dec(m.id))))
        {
            Log.Error(p + "--指定怪物组Id:" + Dec(monster.id) + " 不存在");
        }

        // Ids up to 2 and the id 2009 pass.
        foreach (var _ in asset.appointGifts.Where(g => g.id > 2 && g.id != 2009))
        {
            Log.Error(p + "--指定宝箱出错");
        }

        if (row.Type == 1 && asset.birthPos.Count <= 3)
        {
            Log.Error(p + "--出身点不足:");
        }

        foreach (var tile in asset.layerItems.SelectMany(l => l.items).Where(t => t.isPrefab))
        {
            if (!SceneItemParameterCFG.items.TryGetValue(Dec(tile.sceneItemValue), out var param))
            {
                Log.Info("SceneItemParameter表不包含：" + Dec(tile.sceneItemValue));
                continue;
            }

            if (tile.itemType == MapEditorItemType.SceneTrapSwitch)
            {
                // The first parameter decides how the second is read: with 1 it is a chest value
                // of at most 2, otherwise a monster group. So "1" and "3" report a chest error,
                // while "0" and "3" look up group "3".
                var (a, b) = (Int(param.ParamValue1), Int(param.ParamValue2));
                if (a != 1 && !IsGroup(Dec(b)))
                {
                    Log.Error(p + "--陷阱触发器怪物组Id:" + Dec(b) + "不存在");
                }
                else if (a == 1 && b > 2)
                {
                    Log.Error(p + "--陷阱触发器宝箱配置错误");
                }
            }
            else if (tile.itemType == MapEditorItemType.SceneTrapMoveGrass && Int(param.ParamValue2) is var g && !IsGroup(Dec(g)))
            {
                Log.Error(p + "--陷阱id--" + Dec(tile.sceneItemValue) + "--陷阱草怪物组Id:" + Dec(g) + "不存在");
            }
        }
    }

    // A room field is one list of group ids; a cage field is lists separated by "|": one finding per list at most.
    private static void CheckGroups(string key, string field, bool cages, string name)
    {
        // An empty field is allowed; without this return it would split into one empty id and be
        // reported.
        if (field.Length == 0)
        {
            return;
        }

        // "11,12|13" as a cage field gives two lists, each checked alone.
        foreach (var list in cages ? field.Split('|') : [field])
        {
            if (list.Split(',').Any(id => !IsGroup(id)))
            {
                Log.Error($"表《WorldLevel》Key:{key}  表项{name}怪物组配置错误");
            }
        }
    }
}

using Engine;
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.SceneObjects;
using Game.Sim;
using Game.UI.Common;
using Game.UI.Social;

namespace Game.UI.Hud;

// The test panel's monster, item and delete tabs: spawning an edited monster, dropping an item with its edited spell
// and taking monsters out of the run. All of them act at once, outside lock-step, so they are refused in multiplayer.
public sealed partial class TestView
{
    /// <summary>The monster fields in the table's order, with their inputs' names.</summary>
    public static readonly (string Field, string Input)[] MonsterFields =
    [
        ("MaxHp", "monsterMaxHpTxt"), ("MoveSpeed", "monsterMoveSpeedTxt"), ("AttackInterval", "monsterAttackIntervalTxt"),
        ("PatrolRange", "monsterPatroRangeTxt"), ("FindRange", "monsterFindRangeTxt"), ("WeaknessAttribute", "monsterWeakAttrTxt"),
        ("ImmuneAttribute", "monsterImmuneAttrTxt"), ("ImmuneBuff", "monsterImmuneBuffTxt"), ("Drop", "monsterDropTxt"),
    ];

    /// <summary>The item tab's spell inputs: the spell fields under "item" names, every number whole.</summary>
    public static readonly (string Field, string Input)[] ItemSpellFields =
        [.. SpellFields.Select(f => (f.Field, "item" + char.ToUpperInvariant(f.Input[0]) + f.Input[1..]))];

    [BindNode] public InputField monsterIdTxt = null!;
    [BindNode] public InputField monsterLevelTxt = null!;
    [BindNode] public Node skillView = null!;
    [BindNode] public Grid skillTogGird = null!;
    [BindNode] public Button monsterCreateBtn = null!;
    [BindNode] public InputField itemIdTxt = null!;
    [BindNode] public Node itemSkillView = null!;
    [BindNode] public Button itemCreateBtn = null!;
    [BindNode] public Grid monsterGird = null!;
    [BindNode] public Node deleteItemPrefab = null!;

    public string monsterId = "";
    public ActorVo? currMonsterVo;
    public uint itemId;
    public SkillLevelVo? itemSkillLevelVo;

    /// <summary>One tab object per spell editor.</summary>
    public readonly List<Node> skillTabs = [];
    public readonly List<TestSkillItem> testSkillItems = [];
    public readonly List<TestDeleteItem> testDeleteItems = [];

    private void BindTabs()
    {
        testSkillItems.AddRange(skillTogGird.Node.GetComponentsInChildren<TestSkillItem>(true));
        skillTabs.AddRange(testSkillItems.Select(e => e.Node));
        monsterCreateBtn.OnClick.AddListener(CreateMonster);
        itemCreateBtn.OnClick.AddListener(CreateItem);
    }

    public void AddMonsterId()
    {
        var key = monsterIdTxt.Text + "_" + monsterLevelTxt.Text;
        Pick(ActorCFG.items, key, _ => monsterId = key, ShowMonster);
    }

    public void ShowMonster()
    {
        ShowOnly(subView2);
        if (!ActorCFG.items.TryGetValue(monsterId, out var row))
        {
            skillView.SetActive(false);
            return;
        }

        skillView.SetActive(true);
        currMonsterVo = row;
        FillInputs(subView2, row, MonsterFields, false);
        var keys = SkillKeys(row);
        for (var i = 0; i < skillTabs.Count; i++)
        {
            skillTabs[i].SetActive(i < keys.Length);
            if (i < keys.Length)
            {
                testSkillItems[i].SetData(keys[i]);
            }
        }

        skillTogGird.ResetPosition();
    }

    /// <summary>Spawns the shown monster at the room's first spawn point, then writes the edits into its rows: the
    /// monster of this press starts from the rows as they were. Nothing happens when an input does not read.</summary>
    public void CreateMonster()
    {
        if (!DeveloperAccess.AllowedAlone(Key) || currMonsterVo is not { } row)
        {
            return;
        }

        var monster = ReadInputs<ActorVo>(subView2, MonsterFields, false);
        // Only as many spell keys as there are editors; the rest of the row's spells stay as they are.
        var spells = SkillKeys(row).Take(testSkillItems.Count)
            .Select((key, i) => (Row: SkillLevelCFG.items.GetValueOrDefault(key), Values: testSkillItems[i].Read()))
            .Where(s => s.Row != null)
            .ToList();
        if (monster == null || spells.Any(s => s.Values == null))
        {
            DeveloperAccess.Toast(DeveloperAccess.BadInput);
            return;
        }

        if (GameData.battlePlayer?.battleData.mapRoom is not { mapScene.monsterPos: [var cell, ..] } room)
        {
            Log.Warning("TestView: the hero's room has no monster spawn point.");
            return;
        }

        DeveloperAccess.Toast("创建成功");
        var at = new FixVector2(cell.x + room.offsetX, cell.y + room.offsetY) * MapManager.textSize;
        ActorFactory.CreateActor(row.Id, at, CampType.Monster, room, null, Fix64.Zero);
        subView2.SetActive(false);
        WriteInputs(row, monster);
        foreach (var (spell, values) in spells)
        {
            WriteInputs(spell!, values!);
        }
    }

    private static string[] SkillKeys(ActorVo row) => row.Skills.Length == 0 ? [] : row.Skills.Split(',');

    public void AddItemId() => Pick(ItemCFG.items, itemIdTxt.Text, item => itemId = item.Id, ShowItem);

    public void ShowItem()
    {
        ShowOnly(subView3);
        if (!ItemCFG.items.TryGetValue(TableKey.Of(itemId), out var item))
        {
            itemCreateBtn.Node.SetActive(false);
            itemSkillView.SetActive(false);
            return;
        }

        itemSkillLevelVo = item is { Type: 3, SubType: 6 } && SkillLevelCFG.items.TryGetValue(item.ParamValue + "_1", out var spell) ? spell : null;
        if (itemSkillLevelVo != null)
        {
            FillInputs(itemSkillView, itemSkillLevelVo, ItemSpellFields, false);
        }

        itemSkillView.SetActive(itemSkillLevelVo != null);
        itemCreateBtn.Node.SetActive(true);
    }

    /// <summary>Writes the shown item spell's inputs, then drops one of the item at the hero; nothing at all when an
    /// input does not read.</summary>
    public void CreateItem()
    {
        if (!DeveloperAccess.AllowedAlone(Key) || !ItemCFG.items.ContainsKey(TableKey.Of(itemId)))
        {
            return;
        }

        if (GameData.battlePlayer is not { } hero)
        {
            Log.Warning("TestView: no hero to drop the item at.");
            return;
        }

        if (itemSkillLevelVo != null)
        {
            if (ReadInputs<SkillLevelVo>(itemSkillView, ItemSpellFields, false) is not { } values)
            {
                DeveloperAccess.Toast(DeveloperAccess.BadInput);
                return;
            }

            WriteInputs(itemSkillLevelVo, values);
        }

        DeveloperAccess.Toast("创建成功");
        DropUtil.CreateDropItem(itemId, 1, hero.logicPosition);
        subView3.SetActive(false);
    }

    public void ShowDelete()
    {
        ShowOnly(subView5);
        UpdateDeleteMonster();
    }

    /// <summary>One cell per living monster of the hero's room.</summary>
    public void UpdateDeleteMonster()
    {
        var monsters = GameData.battlePlayer?.battleData.mapRoom is { } room && room.allUnits.TryGetValue(CampType.Monster, out var camp)
            ? camp.Where(m => !m.battleData.isDead && !m.isRemove).ToList()
            : [];
        CellPool.Fill(testDeleteItems, deleteItemPrefab, monsterGird.Node, monsters.Count, (cell, i) => cell.SetData(monsters[i]), cell => cell.testView = this);
        monsterGird.ResetPosition();
    }

    /// <summary>Takes a listed monster out of the run for good: no death, no kill credit, no drop.</summary>
    public void DeleteMonster(ActorBase? actor)
    {
        if (!DeveloperAccess.AllowedAlone(Key) || actor == null || actor.isRemove)
        {
            return;
        }

        actor.Kill();
        DeveloperAccess.Toast("删除成功");
        UpdateDeleteMonster();
    }
}

/// <summary>One spell editor of the test panel's monster tab.</summary>
public sealed class TestSkillItem : Behaviour
{
    /// <summary>Fills the inputs from the row of the key; a key the table lacks leaves them as they are.</summary>
    public void SetData(string key)
    {
        if (SkillLevelCFG.items.TryGetValue(key, out var row))
        {
            TestView.FillInputs(Node, row, TestView.SpellFields, true);
        }
    }

    public List<(System.Reflection.FieldInfo Field, object Value)>? Read() => TestView.ReadInputs<SkillLevelVo>(Node, TestView.SpellFields, true);
}

/// <summary>One monster of the test panel's delete tab.</summary>
public sealed class TestDeleteItem : Behaviour
{
    [BindNode] public Label monsterName = null!;
    [BindNode] public Button deleteBtn = null!;

    public TestView? testView;
    public ActorBase? currActor;

    protected override void OnCreated() => deleteBtn.OnClick.AddListener(() => testView?.DeleteMonster(currActor));

    public void SetData(ActorBase actor)
    {
        currActor = actor;
        monsterName.Text = actor.drawnObject?.Name ?? actor.battleData.cfgVo?.ResName ?? "";
    }
}

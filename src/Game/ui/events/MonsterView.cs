/*
 * Builds a scrolling codex of creatures and a detail window for one of them. Creating the codex
 * clones a cell per table row and binds it to an actor id; each showing then makes the cells look
 * up their actor and kill count again. A tap passes only that id through the window manager, and
 * the detail window takes it as its first argument and does its own lookups. Both windows use the
 * same star-lighting helper, which relies on the star nodes having been gathered at creation.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Config;
using Game.Net;
using Game.UI.Common;

namespace Game.UI.Events;

/// <summary>The monster codex: a cell per listed monster and boss, known once killed (icon and level stars), a tap on
/// a known one opening its detail.</summary>
/// <remarks>Cells are made once, when the window is made; their kill state is refreshed every showing. It sends
/// nothing and listens to nothing. Main thread only.</remarks>
public sealed class MonsterView : Behaviour
{
    [BindNode] public Label title = null!;
    [BindNode] public Grid monsterGrid = null!;
    [BindNode] public MonsterItem monsterTemplate = null!;
    [BindNode] public Grid bossGrid = null!;
    [BindNode] public MonsterItem bossTemplate = null!;
    [BindNode] public Node line = null!;
    [BindNode] public UiRect scrollContent = null!;
    [BindNode] public Button closeBtn = null!;

    public readonly List<MonsterItem> monsterList = [];
    public readonly List<MonsterItem> bossList = [];

    protected override void OnCreated()
    {
        monsterTemplate.Node.SetActive(false);
        bossTemplate.Node.SetActive(false);
        closeBtn.OnClick.AddListener(Close);
        InitData();
    }

    protected override void OnShown()
    {
        title.Text = LanguageManager.GetText("210059");
        foreach (var cell in monsterList.Concat(bossList))
        {
            cell.FreshData();
        }
    }

    /// <summary>Makes the two sections' cells in table order and places the sections.</summary>
    public void InitData()
    {
        // Run this once per window: Fill appends to the lists and grids without clearing them, so
        // a second call would add every cell again.
        var m = Fill(0, monsterTemplate, monsterGrid, monsterList);
        var b = Fill(1, bossTemplate, bossGrid, bossList);
        // The heights depend on the counts Fill returns, so both sections must be filled first.
        var hm = SectionHeight(m, monsterGrid);
        var hb = SectionHeight(b, bossGrid);
        monsterGrid.Node.LocalPosition = new Vector3(-595, -13, 0);
        // Everything below the monster section moves down by its height: with hm = 13 the line
        // sits at y -121 and the boss grid at -151. The content height adds both sections to a
        // fixed 201, so hb = 20 gives 234.
        line.LocalPosition = new Vector3(1, -108 - hm, 0);
        bossGrid.Node.LocalPosition = new Vector3(-461, -138 - hm, 0);
        scrollContent.Size = new Vector2(1, hm + hb + 201);
    }

    /// <summary>A section's height: ceil(cells ÷ lineCount × width) in floating point, so 5 cells, 4 a line and a
    /// width of 10 give 13.</summary>
    public static float SectionHeight(int cells, Grid grid) => MathF.Ceiling(cells / (float)grid.lineCount * grid.width);

    /// <summary>
    /// Clones the template for each book row whose MonsterType equals type, 0 for the monster
    /// section and 1 for the bosses; a row with another value gets no cell in either. Returns the
    /// length of the whole list, which equals the number added only when the list starts empty.
    /// </summary>
    private static int Fill(uint type, MonsterItem template, Grid grid, List<MonsterItem> cells)
    {
        foreach (var row in MonsterBookCFG.items)
        {
            if (row.MonsterType != type)
            {
                continue;
            }

            var cell = template.Node.Clone(grid.Node).GetComponent<MonsterItem>()!;
            // The template was hidden in OnCreated, so each clone is switched on here.
            cell.Node.SetActive(true);
            cell.SetData(row.Id);
            cells.Add(cell);
        }

        grid.ResetPosition();
        return cells.Count;
    }

    public void Close()
    {
        Answers.Sound("2002");
        WindowManager.Instance!.CloseWindow(WindowKey.MonsterView);
    }
}

/// <summary>One creature of the codex.</summary>
public sealed class MonsterItem : Behaviour
{
    [BindNode] public Node stars = null!;
    [BindNode] public Node nullObj = null!;
    [BindNode] public Image icon = null!;
    [BindNode] public Button selectBtn = null!;

    public uint actorId;
    /// <summary>
    /// Null when the lookup finds no actor for the id; the cell then shows the placeholder and
    /// ignores taps.
    /// </summary>
    public ActorVo? actorVo;
    /// <summary>
    /// The count as of the last FreshData, which is also what SelectActor checks; kills made since
    /// then do not count until the next refresh.
    /// </summary>
    public uint killCount;
    /// <summary>
    /// Kept in child order, because LightStars lights by index.
    /// </summary>
    public readonly List<Node> starsOn = [];

    protected override void OnCreated()
    {
        foreach (var star in stars.Children)
        {
            starsOn.Add(star);
        }

        selectBtn.OnClick.AddListener(SelectActor);
    }

    public void SetData(uint id)
    {
        actorId = id;
        actorVo = BattleUtil.GetActor(id);
        LightStars(starsOn, actorVo?.Level ?? 0);
    }

    /// <summary>Known once killed; a creature without a level row in force shows the placeholder.</summary>
    public void FreshData()
    {
        // Looked up again rather than reusing the row from SetData, so a level that changed since
        // the cell was made shows its current stars and icon.
        actorVo = BattleUtil.GetActor(actorId);
        killCount = DataManager.GetMonsterDieCount(actorId);
        if (killCount > 0 && actorVo != null)
        {
            nullObj.SetActive(false);
            var vo = actorVo;
            if (vo.Type == (uint)ActorType.Boss)
            {
                ResourceManager.Instance?.LoadBigIcon(vo.MonsterIcon, sprite => icon.Sprite = sprite);
            }
            else
            {
                ResourceManager.Instance?.LoadHeadIcon(vo.MonsterIcon, sprite =>
                {
                    icon.Sprite = sprite;
                    // Native size comes from the sprite, so this must follow the assignment. Boss
                    // icons skip it and keep the size the node already has.
                    icon.SetNativeSize();
                });
            }

            icon.Node.SetActive(true);
            stars.SetActive(true);
            LightStars(starsOn, vo.Level);
        }
        else
        {
            nullObj.SetActive(true);
            icon.Node.SetActive(false);
            stars.SetActive(false);
        }
    }

    /// <summary>A known creature's detail; nothing for one never killed.</summary>
    public void SelectActor()
    {
        // An id of 0 means SetData has not bound this cell.
        if (actorId == 0 || killCount == 0 || actorVo == null)
        {
            return;
        }

        Answers.Sound("2001");
        WindowManager.Instance!.OpenWindow(WindowKey.MonsterShowView, [actorId]);
    }

    /// <summary>All stars off, then the first <paramref name="level"/> on.</summary>
    internal static void LightStars(List<Node> markers, uint level)
    {
        for (var i = 0; i < markers.Count; i++)
        {
            // With level 3 and five markers, indexes 0 to 2 are on and 3 and 4 off; level 0 turns
            // all off, and a level above the marker count lights them all.
            markers[i].SetActive(i < level);
        }
    }
}

/// <summary>The detail of one known creature: level title, idle animation, name, kills against the next level,
/// stars and weaknesses.</summary>
public sealed class MonsterShowView : Behaviour
{
    [BindNode] public Label levelTitle = null!;
    [BindNode] public Node animationHolder = null!;
    [BindNode] public Label actorName = null!;
    [BindNode] public Label killTxt = null!;
    [BindNode] public Label killNum = null!;
    [BindNode] public Label weaknessTxt = null!;
    [BindNode] public Label noWeaknessTxt = null!;
    [BindNode] public Node stars = null!;
    [BindNode] public Grid weaknessGrid = null!;
    [BindNode] public Button closeBtn = null!;

    public uint actorId;
    public readonly List<Image> weaknessList = [];
    public readonly List<Node> starsOn = [];

    /// <summary>Bumped for every request, so an animation that arrives after a newer one is not placed.</summary>
    private int animationRequest;

    protected override void OnCreated()
    {
        // Children without an Image are dropped, so an index here counts images, not child nodes.
        weaknessList.AddRange(weaknessGrid.Node.Children.Select(c => c.GetComponent<Image>()).OfType<Image>());
        starsOn.AddRange(stars.Children);
        closeBtn.OnClick.AddListener(Close);
    }

    protected override void OnShown()
    {
        killTxt.Text = LanguageManager.GetText("210060");
        weaknessTxt.Text = LanguageManager.GetText("210061");
        noWeaknessTxt.Text = LanguageManager.GetText("210014");
    }

    /// <summary>args[0]: the creature's actor id.</summary>
    public void SetParameters(object?[]? args)
    {
        // The pattern matches only a boxed uint, which is what MonsterItem.SelectActor passes; an
        // int or a missing argument is ignored and the window keeps its previous content.
        if (args is { Length: > 0 } && args[0] is uint id)
        {
            actorId = id;
            UpdateData();
        }
    }

    public void UpdateData()
    {
        // Without an actor row nothing is redrawn, so what was on display stays.
        if (BattleUtil.GetActor(actorId) is not { } a)
        {
            return;
        }

        // The text key is computed from the level: level 2 reads key "210073".
        levelTitle.Text = LanguageManager.GetText((210071 + a.Level).ToString(CultureInfo.InvariantCulture));
        // Iterates over a copy, since destroying a child can change the collection being walked.
        foreach (var child in animationHolder.Children.ToList())
        {
            EngineHost.Destroy(child);
        }

        // The callback compares its captured number with the field: if request 1 arrives after
        // request 2 was issued, 1 no longer matches and its animation is dropped.
        var request = ++animationRequest;
        ResourceManager.Instance?.LoadAvatarImage(a.ResName + "_IdleSprite", template =>
        {
            if (template != null && request == animationRequest && !animationHolder.IsDestroyed)
            {
                template.Instantiate(animationHolder);
            }
        });
        // The kill target comes from the row one level up; at the top level no such row exists and
        // the creature's own row supplies it.
        var next = ActorCFG.items.TryGetValue(TableKey.Of(a.Id, a.Level + 1), out var higher) ? higher : a;
        actorName.Text = LanguageManager.GetText(a.Name);
        killNum.Text = DataManager.GetMonsterDieCount(actorId).ToString(CultureInfo.InvariantCulture) + "/" + next.LevelUp.ToString(CultureInfo.InvariantCulture);
        // Shown by default and hidden by the first real weakness below, so this has to come before
        // the loop.
        noWeaknessTxt.Node.SetActive(true);
        MonsterItem.LightStars(starsOn, a.Level);
        var parts = a.WeaknessAttribute.Split(',');
        for (var i = 0; i < weaknessList.Count; i++)
        {
            var slot = weaknessList[i];
            // An empty or "0" entry counts as no weakness: "2,0,3" fills slots 0 and 2 and hides
            // slot 1. Entries beyond the number of slots are not shown.
            if (i < parts.Length && parts[i].Length > 0 && parts[i] != "0")
            {
                slot.Node.SetActive(true);
                ResourceManager.Instance?.LoadItemIcon("Icon_Element_" + parts[i], sprite => slot.Sprite = sprite);
                noWeaknessTxt.Node.SetActive(false);
            }
            else
            {
                slot.Node.SetActive(false);
            }
        }

        weaknessGrid.ResetPosition();
    }

    public void Close()
    {
        Answers.Sound("2002");
        WindowManager.Instance!.CloseWindow(WindowKey.MonsterShowView);
    }
}

using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Net;
using VlPb;
using static Game.UI.Hud.HudContext;

namespace Game.UI.Hud;

/// <summary>The battle HUD's counters: diamonds, element energy, the run's coins and elements, the four tickets and
/// the world keys. Which ones show follows the scene and the game mode; a counter that grows shows its gain effect.</summary>
/// <remarks>Reads the profile, the local hero's battle data and the tables; changes nothing but its own nodes.</remarks>
public sealed class CountersPanel(
    CountersPanel.Labels labels,
    CountersPanel.Containers containers,
    Grid moneyGrid,
    Grid keyGrid,
    Node keyIcon,
    Node coinAddEffect,
    Node jinghuaAddEffect)
{
    /// <summary>The numbers the panel writes.</summary>
    public sealed record Labels(
        Label Diamond, Label Energy, Label Coin, Label Element, Label MealTicket, Label ElementTicket, Label ReviveTicket,
        Label ResetTicket, Label ExpLevel, Image ExpFill);

    /// <summary>The groups the panel shows or hides by scene, and the top-up button beside the diamonds.</summary>
    public sealed record Containers(
        Node Diamond, Node Energy, Node Coin, Node Element, Node MealTicket, Node ElementTicket, Node ReviveTicket,
        Node ResetTicket, Node DiamondCharge);

    /// <summary>How long a counter's gain effect stays, in seconds of engine time.</summary>
    private const float GainEffectSeconds = 2f;

    /// <summary>How far right of its counter a gain effect shows, in interface units.</summary>
    private const float GainEffectOffset = 50f;

    /// <summary>The world-key icons made so far from the key template; never destroyed, reused.</summary>
    public readonly List<Image> keyIcons = [];

    /// <summary>Which counters show in this scene and mode.</summary>
    public void ShowContainers()
    {
        var story = GameData.gameMode == GameMode.Story;
        containers.MealTicket.SetActive(InTown);
        containers.ElementTicket.SetActive(InTown);
        containers.ReviveTicket.SetActive(InTown);
        containers.ResetTicket.SetActive(InTown);
        containers.Diamond.SetActive(InTown || story);
        containers.Energy.SetActive(InTown);
        containers.Coin.SetActive(!InTown && Scene != SceneType.MultBattle);
        containers.Element.SetActive(!InTown && Scene != SceneType.MultBattle && !story);
        containers.DiamondCharge.SetActive(VersionManager.version.openCharge);
        moneyGrid.ResetPosition();
    }

    /// <summary>Diamonds and energy in the town, the run's coins, energy and story level elsewhere.</summary>
    public void UpdateMoney()
    {
        if (Scene is SceneType.Login or SceneType.Home)
        {
            SetCounter(labels.Diamond, DataManager.Diamond, jinghuaAddEffect);
            SetCounter(labels.Energy, Profile.ElementEnergy, jinghuaAddEffect);
            return;
        }

        labels.Diamond.Text = Num(DataManager.Diamond);
        var data = GameData.battleData;
        if (data == null)
        {
            return;
        }

        SetCounter(labels.Coin, data.goldCoin, coinAddEffect);
        SetCounter(labels.Element, data.elementEnergy, jinghuaAddEffect);
        if (GameData.gameMode == GameMode.Story)
        {
            var (level, fill) = ExpLevel(data.totalExp);
            labels.ExpLevel.Text = Num(MapManager.currLevel) + "-" + Num(MapManager.currSubLevel) + "  " +
                StringUtil.replace(LanguageManager.GetText("210367"), level);
            labels.ExpFill.FillAmount = fill;
        }
    }

    /// <summary>The story level reached with that much experience and the fill towards the next one.</summary>
    /// <remarks>Walks the rows in table order to the first whose threshold is above the experience.</remarks>
    public static (uint Level, float Fill) ExpLevel(uint totalExp)
    {
        var rows = ExpCFG.items;
        var passed = 0;
        uint level = 0;
        while (passed < rows.Count && rows[passed].ExpNum <= totalExp)
        {
            level = rows[passed].Level;
            passed++;
        }

        if (rows.Count == 0)
        {
            return (0, 0f);
        }

        if (passed == 0)
        {
            return (0, rows[0].ExpNum == 0 ? 0f : (float)totalExp / rows[0].ExpNum);
        }

        if (passed == rows.Count)
        {
            return (level, 1f);
        }

        var low = rows[passed - 1].ExpNum;
        var high = rows[passed].ExpNum;
        return (level, (float)(totalExp - low) / (high - low));
    }

    /// <summary>Writes a counter; when it grew, a copy of the gain effect shows beside it for two seconds.</summary>
    private static void SetCounter(Label label, uint value, Node effect)
    {
        _ = uint.TryParse(label.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var shown);
        if (value > shown)
        {
            var copy = effect.Clone(label.Node.Parent);
            copy.Position = label.Node.Position + new Vector3(GainEffectOffset, 0, 0);
            copy.SetActive(true);
            Game.Skills.SkillManager.Expire(copy, GainEffectSeconds);
        }

        label.Text = Num(value);
    }

    /// <summary>The four ticket counters.</summary>
    public void UpdateItemNum()
    {
        labels.MealTicket.Text = Num(Profile.MealTicketNum);
        labels.ElementTicket.Text = Num(Profile.EleTicketNum);
        labels.ReviveTicket.Text = Num(Profile.ReviveTicket);
        labels.ResetTicket.Text = Num(Profile.ResetTicketNum);
    }

    /// <summary>One icon per held key (made as needed, reused), shown only in the town.</summary>
    public void UpdateWorldKey()
    {
        foreach (var icon in keyIcons)
        {
            icon.Node.SetActive(false);
        }

        var keys = Profile.WorldKeys;
        for (var i = 0; i < keys.Count; i++)
        {
            if (keyIcons.Count < i + 1)
            {
                var copy = keyIcon.Clone(keyGrid.Node);
                copy.SetActive(false);
                keyIcons.Add(copy.GetComponent<Image>() ?? copy.AddComponent<Image>());
            }

            var icon = keyIcons[i];
            if (ItemCFG.items.TryGetValue(TableKey.Of(keys[i]), out var item))
            {
                ResourceManager.Instance!.LoadMainIcon(item.ItemIcon, sprite =>
                {
                    icon.Sprite = sprite;
                    icon.Node.SetActive(true);
                });
            }
        }

        keyGrid.ResetPosition();
        keyGrid.Node.SetActive(InTown && !NetProxy.isMultPlayer && keys.Count > 0);
    }
}

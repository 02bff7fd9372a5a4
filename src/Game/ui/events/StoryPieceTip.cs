using System.Collections;
using System.Numerics;
using Engine;
using Game.Config;

namespace Game.UI.Events;

/// <summary>The heads-up banner of a granted story piece: after a wait it slides in naming the piece's reward and,
/// later, what the completed group brought, stays a while and slides out.</summary>
/// <remarks>The grant itself is the dispatcher's; the banner only shows. Its two sequences run by name and on the
/// engine's scaled time, side by side for several grants (the later writes win), and stop when the heads-up display
/// is hidden or shown again. Main thread only.</remarks>
public sealed class StoryPieceTip : Behaviour
{
    private const string PieceSequence = nameof(GetPieceRewardSuc);
    private const string GroupSequence = nameof(CompleteShow);
    private const float PieceWait = 6f;
    private const float GroupWait = 12f;
    private const float SlideTime = 0.3f;
    private const float HoldTime = 3f;

    [BindNode] public Node main = null!;
    [BindNode] public Label title = null!;
    [BindNode] public Label num = null!;
    [BindNode] public Node content = null!;

    public Vector3 originPos;

    protected override void OnCreated()
    {
        main.SetActive(false);
        originPos = main.LocalPosition;
    }

    protected override void OnShown()
    {
        EventSystem.AddEvent(EventType.StoryItemActSuccess, OnGetStoryPieceSuccess);
        StopSequences();
        main.SetActive(false);
        main.LocalPosition = originPos;
    }

    protected override void OnHidden()
    {
        EventSystem.RemoveEvent(EventType.StoryItemActSuccess, OnGetStoryPieceSuccess);
        StopSequences();
    }

    /// <summary>"StoryItemActSuccess" with [piece id, completed group id or 0].</summary>
    public void OnGetStoryPieceSuccess(EventData? e)
    {
        if (e?.data is not StoryPieceData(var pieceId, var groupId))
        {
            return;
        }

        GetPieceRewardSuc(pieceId);
        CompleteShow(groupId);
    }

    /// <summary>The piece's reward banner, 6 s after the grant; nothing for a piece without reward.</summary>
    public void GetPieceRewardSuc(uint pieceId)
    {
        if (TableKey.TryGetRow(StoryPieceCFG.items, pieceId, out var piece) && piece.Rewards.Length > 0)
        {
            StartRoutine(PieceSequence, Banner(PieceWait, "210342", piece.Rewards));
        }
    }

    /// <summary>The group's banner, 12 s after the grant. A grant that completes no group, or one without reward,
    /// cancels every completion banner still running or waiting.</summary>
    public void CompleteShow(uint groupId)
    {
        if (groupId == 0 || !TableKey.TryGetRow(StoryPieceGroupCFG.items, groupId, out var group) || group.Rewards.Length == 0)
        {
            StopRoutine(GroupSequence);
            return;
        }

        StartRoutine(GroupSequence, Banner(GroupWait, "210309", group.Rewards));
    }

    private IEnumerator Banner(float wait, string heading, string reward)
    {
        yield return new WaitForSeconds(wait);
        title.Text = "<color=#A2FF00>" + LanguageManager.GetText(heading) + "</color>";
        num.Text = RewardText(reward);
        main.SetActive(true);
        yield return MoveObject(originPos, Vector3.Zero, SlideTime);
    }

    /// <summary>Slides in over the time, holds 3 s, slides back; the banner stays shown at its rest position.</summary>
    public IEnumerator MoveObject(Vector3 start, Vector3 end, float time)
    {
        foreach (var step in Slide(start, end, time))
        {
            yield return step;
        }

        yield return new WaitForSeconds(HoldTime);
        foreach (var step in Slide(end, start, time))
        {
            yield return step;
        }
    }

    private IEnumerable<object?> Slide(Vector3 from, Vector3 to, float time)
    {
        var elapsed = 0f;
        while (elapsed <= time)
        {
            elapsed += Node.Host.DeltaTime;
            main.LocalPosition = Vector3.Lerp(from, to, Math.Min(elapsed / time, 1f));
            yield return null;
        }
    }

    /// <summary>The first entry of a reward: a recipe by its name, an accessory by its map name, anything else by its
    /// name and the count as written.</summary>
    internal static string RewardText(string reward)
    {
        var parts = reward.Split('|')[0].Split('_');
        if (!ItemCFG.items.TryGetValue(parts[0], out var item))
        {
            return "";
        }

        return item.Type switch
        {
            8 => LanguageManager.GetText(TableKey.Of(item.Name)),
            4 => AccessoryCFG.items.TryGetValue(TableKey.Of(item.Id, 0), out var accessory) ? LanguageManager.GetText(TableKey.Of(accessory.MapName)) : "",
            _ => LanguageManager.GetText(TableKey.Of(item.Name)) + " x " + (parts.Length > 1 ? parts[1] : ""),
        };
    }

    /// <summary>Hides the heads-up description panel; called when the display clears its action prompts.</summary>
    public void CloseDes() => content.SetActive(false);

    private void StopSequences()
    {
        StopRoutine(PieceSequence);
        StopRoutine(GroupSequence);
    }
}

using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Battle;

namespace Game.Dungeon;

/// <summary>The notice board: its marker shows while a notice is unread by the device's read marks.</summary>
public sealed class Npc_Echo : Npc_Base
{
    /// <summary>The device setting of the read marks: "id_state" entries joined by "|"; state "0" is unread.</summary>
    public const string ReadKey = "NoticeRead";

    public IDictionary? noticeInfos;

    public override void SetData(Node? drawn, NpcVo vo, Fix64 size, Fix64 offset, FixVector2 pos)
    {
        base.SetData(drawn, vo, size, offset, pos);
        Listen(EventType.UpdateReadNotice, OnNotices);
        RunServer.Current.OpenNotice();
    }

    private void OnNotices(EventData eventData)
    {
        noticeInfos = eventData.data as IDictionary;
        var ids = (noticeInfos?.Keys.Cast<object>() ?? []).Select(k => Convert.ToString(k, CultureInfo.InvariantCulture) ?? "").ToList();
        if (ReadMarks(DeviceStore.Settings.GetString(ReadKey), ids).ContainsValue("0"))
        {
            ShowMarker("UI_NewAlarm", new Vector2(-0.14f, 0.06f));
        }
        else
        {
            DestroyMarker();
        }
    }

    /// <summary>The read state of every current notice: marks of notices no longer listed are dropped, a notice
    /// without a mark is unread ("0").</summary>
    public static Dictionary<string, string> ReadMarks(string? setting, IEnumerable<string> noticeIds)
    {
        var marks = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in (setting ?? "").Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            var cut = entry.IndexOf('_', StringComparison.Ordinal);
            if (cut > 0)
            {
                marks[entry[..cut]] = entry[(cut + 1)..];
            }
        }

        return noticeIds.Distinct().ToDictionary(id => id, id => marks.GetValueOrDefault(id, "0"), StringComparer.Ordinal);
    }
}

/// <summary>The mailbox: its marker shows and it plays "News" while a mail is unread, else "Idle".</summary>
public sealed class Npc_Mail : Npc_Base
{
    public override void SetData(Node? drawn, NpcVo vo, Fix64 size, Fix64 offset, FixVector2 pos)
    {
        base.SetData(drawn, vo, size, offset, pos);
        Listen(EventType.Net_ReadMail, OnUpdateMail);
        Listen(EventType.Net_GetNewMail, OnUpdateMail);
        OnUpdateMail(null);
    }

    /// <summary>At set-up and on every mail read or received.</summary>
    public void OnUpdateMail(EventData? eventData)
    {
        if (Session.Current.mailList?.Any(m => !m.IsRead) == true)
        {
            ShowMarker("UI_NewAlarm", new Vector2(-0.074f, 0.15f));
            Play("News");
        }
        else
        {
            DestroyMarker();
            Play("Idle");
        }
    }
}

/// <summary>The credits board: plays "start" while the credits open, "Idle" when they close.</summary>
public sealed class Npc_Credits : Npc_Base
{
    public override void SetData(Node? drawn, NpcVo vo, Fix64 size, Fix64 offset, FixVector2 pos)
    {
        base.SetData(drawn, vo, size, offset, pos);
        Listen(EventType.OpenCredits, OnCredits);
    }

    private void OnCredits(EventData eventData) => Play(eventData.data is true ? "start" : "Idle");
}

/// <summary>The wardrobe: the hero walks to it, it closes, and the costume window opens; it opens again when that
/// window closes.</summary>
public sealed class Npc_Dress : Npc_Base
{
    public const string AvatarView = "AvatarView";

    public override void SetData(Node? drawn, NpcVo vo, Fix64 size, Fix64 offset, FixVector2 pos)
    {
        base.SetData(drawn, vo, size, offset, pos);
        Listen(EventType.DressStart, OnDressStart);
        Listen(EventType.DressOver, OnDressOver);
    }

    private void OnDressStart(EventData eventData)
    {
        if (GameData.battlePlayer is { isRemove: false } hero)
        {
            hero.MoveState(false);
            hero.movement.MoveTo(logicPosition);
        }

        DelayDoManager.Instance.DelayDo(Fix64.FromSingle(0.3f), () =>
        {
            Play("Close");
            MapManager.PlaySound("2128");
            DelayDoManager.Instance.DelayDo(Fix64.FromSingle(0.5f), () =>
            {
                if (GameData.battlePlayer is { isRemove: false } walker)
                {
                    walker.PlayAnimation(AnimationName.Idle);
                }

                WindowRequests.Current.OpenWindow(AvatarView);
            });
        });
    }

    private void OnDressOver(EventData eventData)
    {
        Play("Open");
        MapManager.PlaySound("2128");
    }
}

/// <summary>The talent master: its "NewAlarm" child shows while a talent point can be spent.</summary>
public sealed class Npc_Talent : Npc_Base
{
    private Node? alarm;

    public override void SetData(Node? drawn, NpcVo vo, Fix64 size, Fix64 offset, FixVector2 pos)
    {
        base.SetData(drawn, vo, size, offset, pos);
        alarm = drawn?.Find("NewAlarm");
        if (alarm != null)
        {
            foreach (var lifetime in alarm.GetComponentsInChildren<EffectLifetime>(true))
            {
                lifetime.Enabled = false;
            }

            alarm.SetActive(false);
        }

        Listen(EventType.NpcTalentAlarm, OnAlarm);
        RunServer.Current.GetTalentTree();
    }

    private void OnAlarm(EventData eventData) => alarm?.SetActive(eventData.data is true);
}

/// <summary>The event board: its second child shows only while an operation event runs.</summary>
public sealed class Npc_Activity : Npc_Base
{
    public override void SetData(Node? drawn, NpcVo vo, Fix64 size, Fix64 offset, FixVector2 pos)
    {
        base.SetData(drawn, vo, size, offset, pos);
        if (drawn is { Children.Count: > 1 })
        {
            drawn.Children[1].SetActive(Session.Current.gameInfo is { GoingOperationId: not 0 });
        }
    }
}

/// <summary>The task board: "OpenIdle" while the player has fun tasks, "CloseIdle" otherwise.</summary>
public sealed class Npc_FunnyTask : Npc_Base
{
    public override void SetData(Node? drawn, NpcVo vo, Fix64 size, Fix64 offset, FixVector2 pos)
    {
        base.SetData(drawn, vo, size, offset, pos);
        Play(Session.Current.gameInfo is { FunnyTaskList.Count: > 0 } ? "OpenIdle" : "CloseIdle");
    }
}

/// <summary>The chest keeper's scene component: its <see cref="newObj"/> marker shows while a package slot holds a
/// package the player's points can open.</summary>
public sealed class Npc_Package : Npc
{
    public Node? newObj;

    protected override void OnShown()
    {
        EventSystem.AddEvent(EventType.UpdateIteminfo, UpdatePackage);
        EventSystem.AddEvent(EventType.UpdatePackageSlot, UpdatePackage);
        UpdatePackage(null);
    }

    protected override void OnHidden()
    {
        EventSystem.RemoveEvent(EventType.UpdateIteminfo, UpdatePackage);
        EventSystem.RemoveEvent(EventType.UpdatePackageSlot, UpdatePackage);
    }

    /// <summary>Whether a slot holds a package (item id not 0) whose points are within the player's total.</summary>
    public static bool CanOpenOne(VlPb.GameInfo? profile)
    {
        if (profile == null)
        {
            return false;
        }

        var points = (ulong)(profile.PointInfo?.TotalPoint ?? 0);
        return profile.PackageList.Any(slot => slot.ItemId != 0 && ItemCFG.items.TryGetValue(TableKey.Of(slot.ItemId), out var item)
            && ulong.TryParse(item.ParamValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out var cost) && cost <= points);
    }

    /// <summary>When shown and on every item or package-slot change.</summary>
    public void UpdatePackage(EventData? eventData)
    {
        newObj?.SetActive(false);
        if (CanOpenOne(Session.Current.gameInfo))
        {
            newObj?.SetActive(true);
        }
    }
}

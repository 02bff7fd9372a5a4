using Engine;
using Game.Battle;

namespace Game.SceneObjects;

/// <summary>What a pressure plate calls up.</summary>
public enum SwitchTrapType
{
    Gift = 1,
    Monster = 2,
}

/// <summary>A pressure plate: the first player to step on it drops a chest on one of its cells, or calls up a monster
/// group on all of them.</summary>
/// <remarks>Row: ParamValue1 "1" a chest plate, any other number a monster plate; ParamValue2 the chest size or the
/// group id; ParamValue3 the cell offsets. A chest plate draws one number when it fires.</remarks>
public sealed class SceneTrapSwitch : SceneItemBase
{
    private static readonly Fix64 PlateSize = Fix64.FromDouble(0.14);

    public SwitchTrapType trapType;
    public int trapId;
    public List<FixVector2> offsetPosList = [];
    public bool isTrigger;
    public Node? hideStatus;
    public Node? downStatus;
    public Node? activedStatus;

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        var row = new TrapRow(RequireRow("ParamValue1"), TryParam);
        trapType = row.Number(1) == 1 ? SwitchTrapType.Gift : SwitchTrapType.Monster;
        trapId = row.Int(2);
        offsetPosList = row.Offsets(3);
        if (!row.ok)
        {
            return;
        }

        if (trapType == SwitchTrapType.Gift && offsetPosList.Count == 0)
        {
            Log.Error($"SceneItemParameter row {sceneValueId} field ParamValue3: a chest plate needs a cell offset; {nameof(SceneTrapSwitch)} skipped");
            Kill();
            return;
        }

        layer = LayerType.Skill;
        TrapMath.Box(this, PlateSize, PlateSize);
        hideStatus = TrapLooks.Child(this, "Hide");
        downStatus = TrapLooks.Child(this, "Down");
        activedStatus = TrapLooks.Child(this, "Active");
        TrapLooks.Show(hideStatus, false);
        TrapLooks.Show(downStatus, false);
        TrapLooks.Show(activedStatus, true);
        Mirror();
    }

    public override void Mirror() => TrapMath.Mirror(offsetPosList, mapRoom);

    /// <summary>The first player's contact (alive or not) fires it; a monster's does nothing.</summary>
    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        if (isTrigger || TrapMath.Actor(collider2DBase) is not { } actor || TrapMath.TypeOf(actor) != (uint)ActorType.Player)
        {
            return;
        }

        TrapMath.PlaySound(2023);
        isTrigger = true;
        TrapLooks.Show(hideStatus, true);
        TrapLooks.Show(activedStatus, false);
        ShowContent();
    }

    public override void ColliderExit(Collider2DBase collider2DBase)
    {
        if (TrapMath.Actor(collider2DBase) is { } actor && TrapMath.TypeOf(actor) == (uint)ActorType.Player)
        {
            TrapLooks.Show(downStatus, false);
            TrapLooks.Show(activedStatus, true);
        }
    }

    public void ShowContent()
    {
        TrapMath.PlaySound(2024);
        if (trapType == SwitchTrapType.Gift)
        {
            var chestId = MapManager.GetGiftId(unchecked((uint)trapId));
            var offset = offsetPosList[SRandom.Range(0, offsetPosList.Count)];
            DropUtil.CreateDropBox(chestId, TrapMath.Cell(logicPosition, offset));
            return;
        }

        for (var i = 0; i < offsetPosList.Count; i++)
        {
            offsetPosList[i] = TrapMath.RoomCell(TrapMath.Cell(logicPosition, offsetPosList[i]), mapRoom!);
        }

        ActorFactory.CreateMonsterGroup(unchecked((uint)trapId), offsetPosList, mapRoom!, 0, Fix64.Zero, false);
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("trapType", (long)trapType);
        writer.Add("trapId", trapId);
        writer.Add("isTrigger", isTrigger);
        writer.Add("offsetPosList", offsetPosList.Count);
        foreach (var offset in offsetPosList)
        {
            writer.Add("offsetPosList", offset);
        }
    }
}

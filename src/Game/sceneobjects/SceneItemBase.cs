using System.Globalization;
using Engine;

namespace Game.SceneObjects;

/// <summary>Base of every object a room template places on a tile: a static simulated object with timers of its own
/// that knows its room and its row of the scene-item parameter table.</summary>
/// <remarks>
/// Scene building constructs the object for the tile type and calls <see cref="SetItemData"/> once with the tile's
/// parameter id and the cell centre; objects that spawn items of their own do the same. Subclasses call the base
/// placement first and then set their layer, collider and parameters. Main thread only, inside the logic frame.
/// </remarks>
public class SceneItemBase : BaseObject
{
    /// <summary>The room whose scene the item belongs to; its <c>allUnits</c> is what area effects search.</summary>
    public MapRoom? mapRoom;

    /// <summary>The tile's parameter row, or none when the table has no row for the tile's id.</summary>
    public SceneItemParameterVo? sceneItemParameterVo;

    /// <summary>The id the item was placed with (kept for error lines and the run-state hash).</summary>
    public uint sceneValueId;

    private bool killed;

    /// <summary>Placement: static at <paramref name="pos"/>, in <paramref name="mapRoom"/>, with the parameter row
    /// keyed by the decimal text of <paramref name="sceneValueId"/> when the table has one.</summary>
    public virtual void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        isStatic = true;
        SetPosition(pos);
        this.mapRoom = mapRoom;
        this.sceneValueId = sceneValueId;
        sceneItemParameterVo = SceneItemParameterCFG.items.TryGetValue(TableKey.Of(sceneValueId), out var vo) ? vo : null;
    }

    /// <summary>What a hit by a skill projectile does; nothing in the base.</summary>
    public virtual void Break()
    {
    }

    /// <summary>Turns template-relative offsets by the room's transform code; subclasses with offsets of their own
    /// override it and call it from their <see cref="SetItemData"/> once the offsets are read.</summary>
    public virtual void Mirror()
    {
    }

    /// <summary>Removes the item once: a second call (a fire that burns out after a hit, say) does nothing, so the
    /// removal's own work (registries, path data, sounds) never runs twice.</summary>
    public sealed override void Kill()
    {
        if (killed)
        {
            return;
        }

        killed = true;
        base.Kill();
        OnKill();
    }

    /// <summary>The removal's own work of a subclass, run once after the object left the run.</summary>
    protected virtual void OnKill()
    {
    }

    /// <summary>The parameter row, or none after logging the table, the row and the field that needed it; a class
    /// that reads its row is skipped (killed) when it has none.</summary>
    protected SceneItemParameterVo? RequireRow(string field)
    {
        if (sceneItemParameterVo != null)
        {
            return sceneItemParameterVo;
        }

        Log.Error($"SceneItemParameter row {sceneValueId} field {field}: no such row; {GetType().Name} skipped");
        Kill();
        return null;
    }

    /// <summary>A whole-number field of the parameter row; a missing row or a non-numeric field is logged with the
    /// table, the row and the field, the item is skipped (killed) and the answer is false.</summary>
    protected bool TryParam(string field, string text, out long value)
    {
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
        {
            return true;
        }

        Log.Error($"SceneItemParameter row {sceneValueId} field {field}: '{text}' is not a whole number; {GetType().Name} skipped");
        Kill();
        return false;
    }

    /// <summary>Makes a cell walkable again after an item on it is removed, but only when the cell's floor tile is a
    /// path tile: a blocking item on a wall, hole or deep-water cell must never open it.</summary>
    public static void RestorePath(FixVector2 gridPos)
    {
        var key = MapManager.GetKey((int)gridPos.x, (int)gridPos.y);
        if (MapManager.mapGird.TryGetValue(key, out var tile) && tile.isPath && tile.itemType != MapEditorItemType.Wall
            && !MapManager.mapHole.Contains(key) && !MapManager.mapDeepWater.Contains(key))
        {
            MapManager.SetPathData(gridPos, true);
        }
    }

    /// <summary>Shows a one-shot effect for 2 s at the item's position; drawing only, an empty name shows nothing.</summary>
    protected void ShowEffect(string resName)
    {
        if (GameData.RunRender && resName.Length > 0)
        {
            SkillManager.ShowEffect(resName, logicPosition, 2);
        }
    }

    /// <summary>Loads an effect as a look of this item, placed at its position when it arrives; drawing only, and a
    /// look that arrives after the item was removed is dropped.</summary>
    protected void LoadLook(string resName, Action<Node> placed)
    {
        if (!SkillManager.Drawing || resName.Length == 0)
        {
            return;
        }

        ResourceManager.Instance?.LoadEffect(resName, template =>
        {
            if (template != null && !isRemove)
            {
                placed(SkillManager.Place(template, logicPosition));
            }
        });
    }

    /// <summary>Plays an animation state on the first animation component under the drawn object; drawing only.</summary>
    protected void PlayState(string state)
    {
        if (drawnObject is { IsDestroyed: false } node)
        {
            node.GetComponentInChildren<Animator>(true)?.Play(state);
        }
    }

    /// <summary>Destroys a drawn node this item owns, when there is one.</summary>
    protected static void DestroyNode(ref Node? node)
    {
        if (node is { IsDestroyed: false })
        {
            EngineHost.Destroy(node);
        }

        node = null;
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("room", mapRoom?.roomId ?? -1);
        writer.Add("sceneValueId", sceneValueId);
        writer.Add("row", sceneItemParameterVo != null);
        writer.Add("killed", killed);
        RunStateWriter.AddActions(writer, "timers", m_actionManager);
    }
}

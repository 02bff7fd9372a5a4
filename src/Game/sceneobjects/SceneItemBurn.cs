using System.Buffers;
using Engine;

namespace Game.SceneObjects;

/// <summary>Base of everything that burns: lit through <see cref="Fire"/> and put out through <see cref="DeFire"/>,
/// a burning item lights its 3 × 3 block and hurts the actors next to it at every tick until it burns out.</summary>
/// <remarks>
/// Placed burnables register in <see cref="burnItemPos"/> under their cell, in registration order, and leave it in
/// their removal; the cell simulation and burning neighbours reach them only through it. Skill-made fires are not
/// registered. Nothing here draws a random number (the damage may). Main thread only, inside the logic frame.
/// </remarks>
public class SceneItemBurn : SceneItemBase
{
    private const uint LightSound = 2112;
    private const uint BurnLoopSound = 2113;
    private const uint PutOutSound = 2115;

    /// <summary>The burnables of each cell, in registration order; an emptied list may stay.</summary>
    public static readonly OrderedMap<FixVector2, List<SceneItemBurn>> burnItemPos = new();

    [ResetStatics]
    private static void ResetStatics() => burnItemPos.Clear();

    public bool isFire;
    public Fix64 intervalTime;
    public string damageValue;
    public ActorBase? caster;
    public Fix64 burnTime = 3;
    public Fix64 damageTime;
    public Fix64 destoryTime;
    public string resName = "";
    public FixVector2 gridPos;
    public AudioPlayer? audioPlayer;
    public Node? fireEffect;

    public SceneItemBurn()
    {
        damageValue = Parameters.Text("19");
        intervalTime = BattleNumbers.PerMille(Parameters.UInt("20"));
        TakeAudioPlayer();
    }

    /// <summary>Base placement, then registration under the item's cell.</summary>
    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        gridPos = MapManager.GetGrid(pos);
        Register(this, gridPos);
    }

    /// <summary>Appends an item to the list of a cell, making the list first when the cell has none.</summary>
    public static void Register(SceneItemBurn item, FixVector2 grid)
    {
        if (!burnItemPos.TryGetValue(grid, out var list))
        {
            list = [];
            burnItemPos[grid] = list;
        }

        list.Add(item);
    }

    /// <summary>A free-standing fire of a skill on a cell: not registered, so water cannot put it out.</summary>
    public void SetSkillData(ActorBase caster, FixVector2 gridPos, Fix64 burnTime, string resName, MapRoom mapRoom)
    {
        this.caster = caster;
        this.burnTime = burnTime;
        this.gridPos = gridPos;
        this.resName = resName;
        this.mapRoom = mapRoom;
        isStatic = true;
        LoadAsset();
        SetPosition(MapManager.GetPos(gridPos));
        Fire();
    }

    /// <summary>Loads <see cref="resName"/> as the drawn object; drawing only.</summary>
    public void LoadAsset() => LoadLook(resName, node => drawnObject = node);

    /// <summary>Sets the item on fire; a burning item is not restarted.</summary>
    public virtual void Fire()
    {
        if (isFire)
        {
            return;
        }

        isFire = true;
        if (GameData.RunRender)
        {
            TakeAudioPlayer();
            audioPlayer?.Play(Presentation.GetAudioName(LightSound), false);
            PlayBurningAudio();
        }

        var now = GameData.gameLogicRunTime;
        destoryTime = now + burnTime;
        damageTime = now + intervalTime;
        LoadFireEffect();
    }

    /// <summary>Puts the fire out; the item stays registered and can be lit again for a full burn.</summary>
    public virtual void DeFire()
    {
        if (!isFire)
        {
            return;
        }

        isFire = false;
        DestroyNode(ref fireEffect);
        if (GameData.RunRender)
        {
            audioPlayer?.Play(Presentation.GetAudioName(PutOutSound), false);
        }

        ShowDeFireEffect();
    }

    /// <summary>The fire has burnt the item out.</summary>
    public virtual void FireOver()
    {
        ShowFireOverEffect();
        Kill();
    }

    public virtual void LoadFireEffect()
    {
    }

    public virtual void ShowDeFireEffect()
    {
    }

    public virtual void ShowFireOverEffect()
    {
    }

    /// <summary>Queues the burning loop to start once the lighting sound is over.</summary>
    public virtual void PlayBurningAudio() => audioPlayer?.Play2(Presentation.GetAudioName(BurnLoopSound), true);

    public override void UpdateLogic()
    {
        if (!isFire)
        {
            return;
        }

        var now = GameData.gameLogicRunTime;
        if (now > damageTime)
        {
            damageTime = now + intervalTime;
            FireNearBurn();
            FireNearActor();
        }

        if (now > destoryTime && !isRemove)
        {
            FireOver();
        }
    }

    /// <summary>Lights the burnables of the 3 × 3 block around the item, its own cell included.</summary>
    public void FireNearBurn()
    {
        for (var x = -1; x <= 1; x++)
        {
            for (var y = -1; y <= 1; y++)
            {
                LightCell(gridPos + new FixVector2(x, y));
            }
        }
    }

    /// <summary>Calls <see cref="Fire"/> on every burnable the cell holds when the walk starts, from the front, also
    /// when lighting one takes it out of the list.</summary>
    public static void LightCell(FixVector2 cell)
    {
        if (burnItemPos.TryGetValue(cell, out var list) && list.Count > 0)
        {
            ForEachOf(list, static item => item.Fire());
        }
    }

    /// <summary>Runs an action on a snapshot of a cell's list (a pooled copy, so that a busy fire allocates nothing).</summary>
    public static void ForEachOf(List<SceneItemBurn> list, Action<SceneItemBurn> action)
    {
        var count = list.Count;
        var copy = ArrayPool<SceneItemBurn>.Shared.Rent(count);
        list.CopyTo(copy);
        try
        {
            for (var i = 0; i < count; i++)
            {
                action(copy[i]);
            }
        }
        finally
        {
            Array.Clear(copy, 0, count);
            ArrayPool<SceneItemBurn>.Shared.Return(copy);
        }
    }

    /// <summary>Hurts every actor of the room within one cell (inclusive), whatever its camp.</summary>
    public void FireNearActor()
    {
        if (mapRoom == null)
        {
            return;
        }

        var (buffs, figures) = FireBuffs();
        foreach (var (_, units) in mapRoom.allUnits)
        {
            for (var i = 0; i < units.Count; i++)
            {
                var actor = units[i];
                if (FixVector2.Distance(actor.logicPosition, logicPosition) <= MapManager.textSize)
                {
                    actor.ReduceHp(caster, damageValue, 1, FixVector2.Zero, Fix64.Zero, buffs, figures);
                }
            }
        }
    }

    private static readonly SplitText<(string Buffs, string Figures)> fireBuffs = new(text =>
    {
        var parts = text.Split('|');
        return (parts[0], parts.Length > 1 ? parts[1] : "");
    }, default);

    // Parsed again only when the row's text changes (a reload), so a burning tick allocates nothing for it.
    private static (string Buffs, string Figures) FireBuffs() => fireBuffs.Of(Parameters.Text("23"));

    protected override void OnKill()
    {
        DestroyNode(ref fireEffect);
        RestorePath(gridPos);
        if (audioPlayer != null)
        {
            audioPlayer.Stop();
            audioPlayer.SetActive(false);
        }

        if (burnItemPos.TryGetValue(gridPos, out var list))
        {
            list.Remove(this);
        }
    }

    private void TakeAudioPlayer()
    {
        if (audioPlayer == null && GameData.RunRender)
        {
            audioPlayer = BattleNumbers.Audio?.GetAudioPlayer();
        }
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("isFire", isFire);
        writer.Add("intervalTime", intervalTime);
        writer.Add("damageValue", RunStateWriter.Digest(damageValue.Select(c => (long)c)));
        writer.Add("caster", RunStateWriter.IndexOf(caster));
        writer.Add("burnTime", burnTime);
        writer.Add("damageTime", damageTime);
        writer.Add("destoryTime", destoryTime);
        writer.Add("gridPos", gridPos);
    }
}

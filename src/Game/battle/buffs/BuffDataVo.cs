using Engine;
using Game.Dungeon;
using static Game.Battle.BattleNumbers;

namespace Game.Battle;

/// <summary>One active buff on one actor: a simulated object that runs the buff's start, periodic action, countdown,
/// end and drawn effects, chosen by the kind of its row.</summary>
/// <remarks>
/// Admitted and removed only through <see cref="ActorBase.AddBuff(ActorBase?, uint, uint)"/> and
/// <see cref="ActorBase.DeleteBuff"/>. Everything but the drawn effects runs on logic time inside the logic frame;
/// effect loads that arrive after the buff was removed are dropped. Main thread only.
/// </remarks>
public sealed partial class BuffDataVo : BaseObject
{
    /// <summary>The footprint spacing: a move of more than the single-precision 0.15 (raw 644245120).</summary>
    internal static readonly Fix64 FootprintStep = Fix64.FromSingle(0.15f);

    /// <summary>The footprint pace: at most one every single-precision 0.05 s (raw 214748368).</summary>
    internal static readonly Fix64 FootprintPace = Fix64.FromSingle(0.05f);

    private static readonly Fix64 ScareMin = 1;
    private static readonly Fix64 ScareMax = 2;
    private static readonly BuffVo Blank = new();

    // The ended buffs kept to be made again, with the logic time each ended at: a busy room admits and ends buffs
    // every frame. One is handed out again only in a later logic frame than its end and once settled (its timer list
    // swept out of the main list), so a step of the frame it ended in that still holds it (its own update, the end
    // effect that admitted the next buff) never sees it come back as another buff.
    private static readonly List<(BuffDataVo Buff, Fix64 Ended)> Ended = [];

    // Made through Make, so its end gives it back; the saved buffs of a new level are made new and never kept.
    private bool pooled;

    public BuffVo buffVo = Blank;
    public ActorBase? target;
    public ActorBase? caster;
    public Fix64 cdTime;
    public Fix64 lifeTime;
    public Fix64 damageTime;
    public Fix64 accessoryAddDamage;
    public FixVector2 rootLastPos;
    public Node? effect1;
    public Node? effect2;
    public Node? screenEffect;

    [ResetStatics]
    private static void ResetPool() => Ended.Clear();

    /// <summary>A new buff of <paramref name="vo"/> on <paramref name="on"/>, an ended one reused when one is free.</summary>
    internal static BuffDataVo Make(ActorBase on, ActorBase? from, BuffVo vo)
    {
        var now = GameData.gameLogicRunTime;
        for (var i = 0; i < Ended.Count; i++)
        {
            var (buff, ended) = Ended[i];
            if (ended < now && buff.Settled)
            {
                Ended[i] = Ended[^1];
                Ended.RemoveAt(Ended.Count - 1);
                buff.Revive(on, from, vo);
                return buff;
            }
        }

        return new BuffDataVo { target = on, caster = from, buffVo = vo, pooled = true };
    }

    // Every field as a new buff has it; the life count moves on, so an effect load of the earlier life does nothing.
    private void Revive(ActorBase on, ActorBase? from, BuffVo vo)
    {
        Recycle();
        buffVo = vo;
        target = on;
        caster = from;
        cdTime = Fix64.Zero;
        lifeTime = Fix64.Zero;
        damageTime = Fix64.Zero;
        accessoryAddDamage = Fix64.Zero;
        rootLastPos = FixVector2.Zero;
        effect1 = null;
        effect2 = null;
        screenEffect = null;
    }

    /// <summary>The kind of the buff's row.</summary>
    public BuffType Type => (BuffType)buffVo.Type;

    /// <summary>Start effect, then the display. Run once, by admission, when the buff is created.</summary>
    public void Add()
    {
        ExcuteBuff();
        ShowDisplay();
    }

    /// <summary>The periodic action, then the countdown; the buff ends in the update that takes its life below 0.</summary>
    /// <remarks>A 3000 ms buff ends in its 101st update: the frame length is a little less than 0.03 s.</remarks>
    public override void UpdateLogic()
    {
        if (target != null)
        {
            Periodic(target);

            // The buff ended itself (a shield that broke, a hiding that stopped).
            if (isRemove)
            {
                return;
            }
        }

        if (Type == BuffType.HitBack_And_Damge && Due())
        {
            AreaHitAroundCaster();
        }

        lifeTime -= GameLogic.gameLogicFrameLen;
        if (lifeTime < Fix64.Zero && target != null)
        {
            target.DeleteBuff(buffVo.Id);
        }
    }

    /// <summary>The end of the buff: out of the run, drawn effects gone, then its end effect.</summary>
    public void Remove()
    {
        Kill();
        RemoveDisplay();
        DisBuff();
        if (pooled)
        {
            Ended.Add((this, GameData.gameLogicRunTime));
        }
    }

    /// <summary>Redraws the buff on a newly loaded body: the display and the display-side starts of kinds 601, 713 and 718.</summary>
    public void ResetBuffDisplay()
    {
        ShowDisplay();
        switch (Type)
        {
            case BuffType.PlayBlind when IsOnLocalHero:
                BuffCamera?.NearCamera(0.5f);
                break;
            case BuffType.BlessAddBuffByEnterRoom:
                // Listening once is enough: a buff carried into a new level is still registered from its start.
                EventSystem.RemoveEvent(EventType.EnterRoom, OnEnterRoom);
                EventSystem.AddEvent(EventType.EnterRoom, OnEnterRoom);
                break;
            case BuffType.BlessAddScreenEffect when IsOnLocalHero:
                BuffCamera?.SetCameraGray(true);
                break;
        }
    }

    /// <summary>Listener of the room entry for kind 713: the room test again, with the entered room.</summary>
    public void OnEnterRoom(EventData eventData)
    {
        if (target != null && !isRemove && eventData.data is MapRoom room)
        {
            RoomTest(target, room);
        }
    }

    /// <summary>Adds the buff's own logic state to the run-state hash; the carrier and caster by their place in the
    /// run's object list.</summary>
    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("buff.id", buffVo.Id);
        writer.Add("buff.target", RunStateWriter.IndexOf(target));
        writer.Add("buff.caster", RunStateWriter.IndexOf(caster));
        writer.Add("buff.cdTime", cdTime);
        writer.Add("buff.lifeTime", lifeTime);
        writer.Add("buff.damageTime", damageTime);
        writer.Add("buff.accessoryAddDamage", accessoryAddDamage);
        writer.Add("buff.rootLastPos", rootLastPos);
    }

    private bool IsOnLocalHero => target != null && target.IsLocalPlayer;

    /// <summary>"Each Interval": at or past the next action time, the next one is set and the action runs.</summary>
    private bool Due()
    {
        var now = GameData.gameLogicRunTime;
        if (now < damageTime)
        {
            return false;
        }

        damageTime = now + PerMille(buffVo.Interval);
        return true;
    }

    /// <summary>The ids of the "|" list, admitted on the carrier with no figures (100 each).</summary>
    private void Buffs(ActorBase on, string ids, ActorBase? from = null) => on.AddBuff(from, ids, "");

    /// <summary>The ids of the "|" list deleted from the carrier, from the last to the first.</summary>
    private static void RemoveBuffs(ActorBase on, string ids)
    {
        var rest = ids.AsSpan();
        while (!rest.IsEmpty)
        {
            var cut = rest.LastIndexOf('|');
            var entry = cut < 0 ? rest : rest[(cut + 1)..];
            rest = cut < 0 ? [] : rest[..cut];
            if (!entry.Trim().IsEmpty)
            {
                on.DeleteBuff(BuffText.UInt(entry));
            }
        }
    }

    /// <summary>The follow-up buff P2 with the largest figure, so it passes a build-up that has no partial sum.</summary>
    private void FollowUp(ActorBase on) => on.AddBuff(caster, buffVo.ParamValue2, uint.MaxValue);

    /// <summary>A hit of a damage text ("element_value|...") from this buff's caster, no direction.</summary>
    private void DamageString(ActorBase on, string damage, uint mainElement, Fix64 addPower) =>
        on.ReduceHp(caster, damage, mainElement, FixVector2.Zero, addPower, "", "");

    private static void EmptyShield(ActorBase on)
    {
        on.battleData.maxShield = 0;
        on.battleData.currShield = 0;
        on.UpdateShield();
    }
}

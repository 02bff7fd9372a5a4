/*
 * Lays out a hero's bar from values pushed in by callers and runs two small animations on it.
 * UpdateHp and UpdateEnergy place the prebuilt tick and separator nodes and hide the spare ones,
 * without creating nodes. UpdateEnergy also keeps the block sizes and the maximum, which
 * ShowNoEnergy later uses to size its strip. SetPower and ShowNoEnergy only set the starting
 * state; OnFrame then advances the charge indicator and the flash until they finish.
 */
using System.Numerics;
using Engine;

namespace Game.Battle;

/// <summary>The hero's bar: adds health ticks, energy blocks, the charge indicator, the element level and the name.</summary>
public sealed class PlayerHeadBar : HeadBar
{
    private const float BarHeight = 4f;
    /// <summary>
    /// Seconds the flash takes to fade out, and again to fade back in.
    /// </summary>
    private const float FlashHalf = 0.2f;
    private static readonly Color Charged = new(1f, 0.557f, 0f, 1f);

    /// <summary>The bar width in interface units (a layout property).</summary>
    public float width = 100f;
    [BindNode] public Label playerName = null!;
    [BindNode] public Label elementLevel = null!;
    [BindNode] public Node elementBg = null!;
    [BindNode("hpSteps")] public Node hpStepsRoot = null!;
    [BindNode("spSteps")] public Node spStepsRoot = null!;
    [BindNode] public Image power = null!;
    [BindNode] public Image energyBar1 = null!;
    [BindNode] public Image energyBar2 = null!;
    [BindNode] public Image energyBar3 = null!;
    public uint maxSpValue;
    public readonly List<uint> spStepValues = [];
    public bool hasName;
    public float maxTime;
    /// <summary>
    /// Engine time at which the charge ends, not a duration; zero means no charge is running.
    /// </summary>
    public float totalTime;
    public bool isFull;
    public bool isPress;
    /// <summary>
    /// Seconds since the flash began; negative means idle.
    /// </summary>
    private float flashAge = -1f;

    public IReadOnlyList<Node> hpSteps => hpStepsRoot.Children;

    public IReadOnlyList<Node> spSteps => spStepsRoot.Children;

    public void SetName(string name)
    {
        playerName.Text = name;
        playerName.Node.SetActive(true);
        hasName = true;
    }

    public void UpdateLevel(uint level) => elementLevel.Text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The shield bar and the second health fill show only on other players' bars.</summary>
    public void ShowOtherPlayerParts(bool show)
    {
        shieldBar.Node.SetActive(show);
        hpBar.fhpBar?.Node.SetActive(show);
    }

    /// <summary>A tick every "31" hit points, the last one left out.</summary>
    public override void UpdateHp(uint curr, uint max)
    {
        base.UpdateHp(curr, max);
        var step = BattleNumbers.ParameterUInt("31");
        // Rounds up, so a partial last step counts. With max 100 and step 30, n is 4 and ticks
        // stand at 30, 60 and 90; with max 90, n is 3 and the tick that would fall on the bar's
        // end is left out.
        var n = max == 0 || step == 0 ? 0 : (int)((max + step - 1) / step);
        for (var i = 0; i < hpSteps.Count; i++)
        {
            var tick = hpSteps[i];
            tick.SetActive(i < n - 1);
            if (i < n - 1)
            {
                // The float cast keeps step / max from being an integer division, which would give
                // 0 whenever step is below max.
                tick.LocalPosition = tick.LocalPosition with { X = ((i + 1) * ((float)step / max * width)) - 50f };
            }
        }
    }

    /// <summary>Separators between the blocks, the energy fill and the strip of full blocks.</summary>
    public override void UpdateEnergy(uint currValue, uint maxValue, List<uint> stepValues)
    {
        // Copied because ShowNoEnergy needs the block sizes after this call has returned.
        spStepValues.Clear();
        spStepValues.AddRange(stepValues);
        maxSpValue = maxValue;
        uint sum = 0;
        for (var i = 0; i < spSteps.Count; i++)
        {
            var separator = spSteps[i];
            var shown = i < stepValues.Count - 1;
            separator.SetActive(shown);
            if (shown)
            {
                // The running sum puts each separator at the end of its block: blocks 3, 3, 4 of
                // 10 at width 100 give X -10 and 20.
                sum += stepValues[i];
                separator.LocalPosition = separator.LocalPosition with { X = (width * sum / maxSpValue) - 40f };
            }
        }

        energyBar1.FillAmount = maxSpValue == 0 ? 0f : (float)currValue / maxSpValue;
        uint full = 0;
        var rest = currValue;
        // Counts whole blocks from the left and stops at the first one the energy can't fill. With
        // blocks 3, 3, 4 and energy 7, full is 6 and the remaining 1 shows only in energyBar1.
        foreach (var block in stepValues)
        {
            if (rest < block)
            {
                break;
            }

            rest -= block;
            full += block;
        }

        // Zero full blocks must give an empty strip, since the added 4 units would otherwise leave
        // a sliver; the cap at width keeps them from overrunning a full bar.
        Size(energyBar2, full == 0 ? Vector2.Zero : new Vector2(Math.Min((width * full / maxSpValue) + 4f, width), BarHeight));
    }

    /// <summary>Flashes the strip of the blocks a cast lacked.</summary>
    public override void ShowNoEnergy(uint count)
    {
        uint sum = 0;
        for (var i = 0; i < count && i < spStepValues.Count; i++)
        {
            sum += spStepValues[i];
        }

        // With a maximum of zero, as before the first UpdateEnergy, the strip spans the whole bar
        // instead of dividing by zero.
        Size(energyBar3, new Vector2(maxSpValue == 0 ? width : Math.Min(width * sum / maxSpValue, width), BarHeight));
        energyBar3.Node.SetActive(true);
        energyBar3.Alpha = 1f;
        flashAge = 0f;
    }

    /// <summary>Starts or stops the charge indicator: a press empties it over the time, a charge fills it.</summary>
    public void SetPower(bool value, float time, bool isPress)
    {
        if (!value)
        {
            totalTime = 0f;
            power.Node.SetActive(false);
            return;
        }

        maxTime = time;
        totalTime = (float)EngineTime.Time + time;
        isFull = false;
        this.isPress = isPress;
        power.FillAmount = isPress ? 1f : 0f;
        power.Color = Color.White;
        power.Node.SetActive(true);
    }

    public override void SetBarVisible(bool state)
    {
        base.SetBarVisible(state);
        // Without this check, showing the bar would also turn on a name label that SetName has not
        // filled.
        if (hasName)
        {
            Show(playerName.Node, state);
        }

        Show(elementBg, state);
        Show(elementLevel.Node, state);
    }

    protected override void OnStart()
    {
        hpTxt.Node.SetActive(showHp);
        energyBar3.Node.SetActive(false);
        power.Node.SetActive(false);
        elementLevel.Text = "0";
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        StepCharge();
        StepFlash();
    }

    private void StepCharge()
    {
        if (!power.Node.ActiveSelf || totalTime == 0f)
        {
            return;
        }

        var now = (float)EngineTime.Time;
        if (now < totalTime)
        {
            // The share of time left: 0.5 s into a 2 s charge r is 0.75, so a press shows 0.75 and
            // a charge 0.25.
            var r = (totalTime - now) / maxTime;
            power.FillAmount = isPress ? r : 1f - r;
        }
        else if (!isFull)
        {
            // Set so that the colour changes once, not on each frame after the end.
            isFull = true;
            power.Color = Charged;
        }
    }

    private void StepFlash()
    {
        if (flashAge < 0f)
        {
            return;
        }

        flashAge += EngineTime.DeltaTime;
        if (flashAge >= 2 * FlashHalf)
        {
            flashAge = -1f;
            energyBar3.Alpha = 1f;
            energyBar3.Node.SetActive(false);
            return;
        }

        // Alpha falls from 1 to 0 in the first half and climbs back in the second: 0.5 at both 0.1
        // s and 0.3 s.
        energyBar3.Alpha = flashAge < FlashHalf ? 1f - (flashAge / FlashHalf) : (flashAge - FlashHalf) / FlashHalf;
    }

    private static void Size(Image image, Vector2 size)
    {
        var rect = image.Node.GetComponent<UiRect>() ?? image.Node.AddComponent<UiRect>();
        rect.Size = size;
    }
}

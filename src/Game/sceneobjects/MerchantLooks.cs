using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.SceneObjects;

// The merchant's drawn parts: looks only. They read the run's state and never write it, so a run draws alike with
// drawing on or off; their delays and the figure's jumps run on engine time and the engine's random numbers.

/// <summary>Shows a price with the digit sprites of a look, laid out by its grid.</summary>
internal static class PriceDigits
{
    /// <summary>The digit sprites under a grid, when a look names none itself.</summary>
    public static void Collect(List<SpriteRenderer> costNum, Grid? costGrid)
    {
        if (costNum.Count == 0 && costGrid != null)
        {
            costNum.AddRange(costGrid.Node.Children.Select(c => c.GetComponent<SpriteRenderer>()).OfType<SpriteRenderer>());
        }
    }

    /// <summary>Hides every digit sprite.</summary>
    public static void Hide(List<SpriteRenderer> costNum)
    {
        foreach (var digit in costNum)
        {
            digit.Node.SetActive(false);
        }
    }

    /// <summary>Hides every digit sprite, then shows one per decimal digit of the price with the icon "1xNumber_"
    /// and the digit, and lays them out; digits beyond the sprites there are are not shown.</summary>
    public static void Show(List<SpriteRenderer> costNum, Grid? costGrid, uint price)
    {
        Hide(costNum);
        var text = price.ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < text.Length && i < costNum.Count; i++)
        {
            var digit = costNum[i];
            digit.Node.SetActive(true);
            ResourceManager.Instance?.LoadCommonIcon("1xNumber_" + text[i], sprite =>
            {
                if (digit.IsAlive)
                {
                    digit.Sprite = sprite;
                }
            });
        }

        costGrid?.ResetPosition();
    }

    /// <summary>Loads an item's icon into a sprite renderer, shown once it has arrived.</summary>
    public static void Icon(SpriteRenderer? icon, uint itemId)
    {
        if (icon == null)
        {
            return;
        }

        if (!ItemCFG.items.TryGetValue(TableKey.Of(itemId), out var item))
        {
            icon.Node.SetActive(false);
            return;
        }

        ResourceManager.Instance?.LoadItemIcon(item.ItemIcon, sprite =>
        {
            if (icon.IsAlive)
            {
                icon.Sprite = sprite;
                icon.Node.SetActive(true);
            }
        });
    }
}

/// <summary>A ware's look: the item's icon and its price in digits.</summary>
public sealed class SceneFuncBlackMarketItemRender : Behaviour
{
    public SpriteRenderer? icon;
    public Node? money;
    public Grid? costGrid;
    public readonly List<SpriteRenderer> costNum = [];

    /// <summary>Shows the ware: the roguelike price, or the story price in story runs.</summary>
    public void SetData(ItemUseVo ware, bool story)
    {
        PriceDigits.Collect(costNum, costGrid);
        PriceDigits.Icon(icon, ware.Id);
        PriceDigits.Show(costNum, costGrid, story ? ware.StoryPrice : ware.Price);
    }
}

/// <summary>The charge machine's progress bar: the current fill and the fill the next charge would reach, kept over
/// its target on screen.</summary>
public sealed class SceneFuncBlackMarketChargeProgressRender : Behaviour
{
    public Image? preBar;
    public Image? fullBar;
    public Node? target;

    /// <summary>The current fill grows to <paramref name="full"/> over 0.2 s; the next-charge fill is set at once.</summary>
    public void SetFill(float full, float pre)
    {
        if (preBar != null)
        {
            preBar.FillAmount = pre;
        }

        if (fullBar is { } bar && EngineHost.Current != null)
        {
            Tweens.To(() => bar.FillAmount, v => bar.FillAmount = v, full, 0.2f).SetTarget(this);
        }
    }

    protected override void OnShown() => Follow();

    protected override void OnFrame() => Follow();

    private void Follow()
    {
        if (target is { IsDestroyed: false })
        {
            Node.Position = ScreenPoints.WorldToScreenPoint(target.Position);
        }
    }
}

/// <summary>The charge machine's display: the offer for the carried item while the local hero stands near, the price,
/// the progress bar and the pop-up of the count a charge added.</summary>
public sealed class SceneFuncBlackMarketChargeRender : Behaviour
{
    private const float Near = 0.6f;
    private static readonly Vector2 EffectOffset = new(-0.005f, 0.133f);

    public SpriteRenderer? icon;
    public Node? money;
    public Grid? costGrid;
    public readonly List<SpriteRenderer> costNum = [];

    /// <summary>The template of the pop-up that shows the count added.</summary>
    public Label? msgTxt;

    public Animator? kidAnimator;
    public Animator? machineAnimator;
    public SceneFuncBlackMarketChargeProgressRender? chargeProgressRender;
    public bool showItem;
    public bool closeItem;

    protected override void OnCreated()
    {
        PriceDigits.Collect(costNum, costGrid);
        PriceDigits.Hide(costNum);
        if (chargeProgressRender != null)
        {
            var bar = chargeProgressRender.Node;
            bar.SetParent(Presentation.InterfaceRoot?.scene, true);
            bar.LocalScale *= 3.3f;
        }
    }

    protected override void OnShown() => EventSystem.AddEvent(EventType.ChangeChargeItem, OnChangeChargeItem);

    protected override void OnHidden() => EventSystem.RemoveEvent(EventType.ChangeChargeItem, OnChangeChargeItem);

    protected override void OnDestroyed()
    {
        if (chargeProgressRender is { IsAlive: true } bar)
        {
            EngineHost.Destroy(bar.Node);
        }
    }

    private void OnChangeChargeItem(EventData eventData)
    {
        if (HeroNear() == true)
        {
            ShowOffer();
        }
    }

    protected override void OnFrame()
    {
        switch (HeroNear())
        {
            case true when !showItem:
                (showItem, closeItem) = (true, false);
                ShowOffer();
                break;
            case false when !closeItem:
                (closeItem, showItem) = (true, false);
                HideOffer();
                break;
        }
    }

    /// <summary>Whether the local hero's drawn object is within reach of the machine; none without one.</summary>
    private bool? HeroNear() =>
        GameData.battlePlayer?.drawnObject is { IsDestroyed: false } body
            ? Vector2.Distance(Flat(body.Position), Flat(Node.Position)) < Near
            : null;

    /// <summary>The offer for the carried item: icon, charge price and bars; hidden without a row for it.</summary>
    public void ShowOffer()
    {
        var data = GameData.battleData;
        if (data == null || !ItemUseCFG.items.TryGetValue(TableKey.Of(data.itemId), out var row))
        {
            icon?.Node.SetActive(false);
            chargeProgressRender?.Node.SetActive(false);
            return;
        }

        SkillManager.ShowEffect(Flat(Node.Position) + EffectOffset, "itemFX_chargeItemSwitch", 2f);
        PriceDigits.Icon(icon, data.itemId);
        PriceDigits.Show(costNum, costGrid, row.ChargePrice);
        chargeProgressRender?.Node.SetActive(true);
        Bars(data.itemNum, row);
    }

    /// <summary>Hides the icon, the digits and the bar.</summary>
    public void HideOffer()
    {
        icon?.Node.SetActive(false);
        PriceDigits.Hide(costNum);
        chargeProgressRender?.Node.SetActive(false);
    }

    /// <summary>A charge of the local hero: the pop-up of the count added, the kid and the machine play "Charge", and
    /// the bars move on.</summary>
    public void Charged(uint added, uint itemNum, ItemUseVo row)
    {
        ShowAdd(added);
        kidAnimator?.Play("Charge");
        machineAnimator?.Play("Charge");
        Bars(itemNum, row);
    }

    /// <summary>A copy of the pop-up template showing "+" and the count: it rises from 0.2 to 0.35 above the machine in
    /// 0.4 s, swells to 1.4 times and back, fades out after 0.6 s and goes after 0.8 s.</summary>
    public void ShowAdd(uint count)
    {
        if (msgTxt == null || EngineHost.Current == null)
        {
            return;
        }

        var copy = msgTxt.Node.Clone(Presentation.InterfaceRoot?.msg ?? msgTxt.Node.Parent);
        var label = copy.GetComponent<Label>()!;
        label.Text = "+" + count.ToString(CultureInfo.InvariantCulture);
        var at = Node.Position;
        copy.Position = ScreenPoints.WorldToScreenPoint(at + new Vector3(0, 0.2f, 0));
        copy.SetActive(true);
        var scale = copy.LocalScale;
        copy.TweenPosition(ScreenPoints.WorldToScreenPoint(at + new Vector3(0, 0.35f, 0)), 0.4f);
        copy.TweenScale(scale * 1.4f, 0.1f).OnComplete(() => copy.TweenScale(scale, 0.1f));
        label.TweenAlpha(0f, 0.2f).SetDelay(0.6f).OnComplete(() => EngineHost.Destroy(copy));
    }

    private void Bars(uint itemNum, ItemUseVo row)
    {
        if (row.MaxNum == 0)
        {
            return;
        }

        chargeProgressRender?.SetFill(itemNum / (float)row.MaxNum, (itemNum + row.ChargeNum) / (float)row.MaxNum);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}

/// <summary>The merchant figure: jumps every 2 to 4 seconds; when the merchant is attacked it disappears.</summary>
public sealed class SceneFuncBlackMarketSprite : Behaviour
{
    public float jumpTime;
    public Animator? animator;

    protected override void OnCreated() => animator ??= Node.GetComponentInChildren<Animator>(true);

    protected override void OnShown() => EventSystem.AddEvent(EventType.BlackMarketPickUp, OnPickUp);

    protected override void OnHidden() => EventSystem.RemoveEvent(EventType.BlackMarketPickUp, OnPickUp);

    protected override void OnFrame()
    {
        #pragma warning disable RS0030 // the merchant's idle jump is a look only
        var now = (float)Node.Host.Time;
        #pragma warning restore RS0030
        if (now > jumpTime)
        {
            animator?.Play("Jump");
            #pragma warning disable RS0030 // the merchant's idle jump is a look only
            jumpTime = now + 2f + (float)(Node.Host.Random.NextDouble() * 2);
            #pragma warning restore RS0030
        }
    }

    private void OnPickUp(EventData eventData)
    {
        animator?.Play("Disappear");
        #pragma warning disable RS0030 // the merchant's idle jump is a look only
        jumpTime = (float)Node.Host.Time + 100f;
        #pragma warning restore RS0030
        StartRoutine(Leave());
    }

    private System.Collections.IEnumerator Leave()
    {
        yield return new WaitForSeconds(0.5f);
        EngineHost.Destroy(Node);
    }
}

using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;

namespace Engine;

/// <summary>A text with links and inline pictures, drawn by the <see cref="Label"/> on its node (made when missing).</summary>
/// <remarks>
/// <para>"&lt;a href=TARGET&gt;words&lt;/a&gt;" shows the words blue (<see cref="linkColor"/>), and a click on them raises
/// <see cref="onHrefClick"/> with TARGET as written (quotes included); opening it is the listener's business.
/// "&lt;quad name=SPRITE size=S width=W /&gt;" shows the named shipped sprite, S × S, over the empty box the layout
/// reserves on the element's "&lt;".</para>
/// <para>The text as set stays in <see cref="text"/>; the label lays out the rewritten <see cref="m_OutputText"/>, and
/// this widget rewrites the laid-out vertices (collapsing each picture's box), places the pictures and measures the
/// link boxes each time the label lays the text out. Vertex numbering: character i of the output owns vertices 4i to
/// 4i + 3, 4i + 3 being its lower-left corner. Pictures are pooled by position and the pool never shrinks.</para>
/// <para>Main thread only: all instances share one text builder.</para>
/// </remarks>
public sealed class HrefText : Behaviour, IPointerTarget
{
    private static readonly StringBuilder s_TextBuilder = new();

    private static readonly Regex s_ImageRegex = new(@"<quad name=(.+?) size=(\d*\.?\d+%?) width=(\d*\.?\d+%?) />", RegexOptions.Singleline | RegexOptions.Compiled);

    private static readonly Regex s_HrefRegex = new(@"<a href=([^>\n\s]+)>(.*?)(</a>)", RegexOptions.Singleline | RegexOptions.Compiled);

    /// <summary>Per quad element in text order, the index of the fourth vertex of its placeholder; rebuilt by each
    /// invalidation and emptied by the next mesh build.</summary>
    public readonly List<int> m_ImagesVertexIndex = [];

    /// <summary>The picture children, reused by position.</summary>
    public readonly List<Image> m_ImagesPool = [];

    /// <summary>One entry per link of the current text, in text order.</summary>
    public readonly List<HrefInfo> m_HrefInfos = [];

    private readonly HrefClickEvent m_OnHrefClick = new();
    private string m_Text = "";
    private Label? label;
    private System.Numerics.Vector2 laidOutSize;

    /// <summary>Where inline pictures come from; when unset they are looked up among the shipped sprites.</summary>
    public static Func<string, Sprite?>? funLoadSprite { get; set; }

    /// <summary>The text laid out and drawn: the mark-up rewritten.</summary>
    public string m_OutputText { get; private set; } = "";

    public HrefClickEvent onHrefClick => m_OnHrefClick;

    /// <summary>The colour the links' words are drawn in. The rewrite marks them "blue" (the mark-up and its vertex
    /// numbering stay as they are); pure blue reads poorly on the dark panels of a phone screen, so the words keep the
    /// rewrite's blue only where this is set to it. Words the link text colours itself keep their own colour.</summary>
    public Color linkColor { get; set; } = DefaultLinkColor;

    /// <summary>A light blue that stands out from white text and reads on dark and mid-dark panels.</summary>
    public static Color DefaultLinkColor => new(0.36f, 0.78f, 1f, 1f);

    /// <summary>The text with its mark-up; setting it invalidates the widget.</summary>
    public string text
    {
        get => m_Text;
        set
        {
            m_Text = value ?? "";
            SetVerticesDirty();
        }
    }

    public float PreferredHeight => Label.PreferredHeight;

    public float PreferredWidth => Label.PreferredWidth;

    private Label Label
    {
        get
        {
            if (label == null)
            {
                label = Node.GetComponent<Label>() ?? Node.AddComponent<Label>();
                label.Alignment = TextAlignment.UpperLeft;
                label.PopulateMesh += OnPopulateMesh;
            }

            return label;
        }
    }

    /// <summary>The links' boxes and the pictures' places, as of the current layout.</summary>
    public TextMesh Mesh => Label.Mesh;

    /// <summary>Invalidates the layout and brings the pictures in line with the text.</summary>
    public void SetVerticesDirty()
    {
        Label.SetVerticesDirty();
        UpdateQuadImage();
    }

    /// <summary>Turns the mark-up text into the text that is laid out: each link's words coloured blue; rebuilds
    /// <see cref="m_HrefInfos"/>.</summary>
    public string GetOutputText(string outputText)
    {
        s_TextBuilder.Clear();
        m_HrefInfos.Clear();
        var indexText = 0;
        foreach (Match match in s_HrefRegex.Matches(outputText))
        {
            s_TextBuilder.Append(outputText, indexText, match.Index - indexText);
            s_TextBuilder.Append("<color=blue>");
            var group = match.Groups[1];
            var words = match.Groups[2].Value;
            m_HrefInfos.Add(new HrefInfo
            {
                startIndex = s_TextBuilder.Length * 4,
                endIndex = ((s_TextBuilder.Length + words.Length) * 4) - 1,
                name = group.Value,
            });
            s_TextBuilder.Append(words);
            s_TextBuilder.Append("</color>");
            indexText = match.Index + match.Length;
        }

        s_TextBuilder.Append(outputText, indexText, outputText.Length - indexText);
        return s_TextBuilder.ToString();
    }

    /// <summary>The click at a screen point: raises <see cref="onHrefClick"/> for the first link with a box under it.</summary>
    public void OnPointerClick(Vector2 screenPoint)
    {
        _ = Label.Mesh;
        var local = UiSpace.ScreenToLocal(Node, screenPoint);
        foreach (var info in m_HrefInfos)
        {
            foreach (var box in info.boxes)
            {
                if (box.Contains(local))
                {
                    m_OnHrefClick.Invoke(info.name, Node.Path);
                    return;
                }
            }
        }
    }

    void IPointerTarget.PointerDown(Vector2 position)
    {
    }

    void IPointerTarget.PointerUp(Vector2 position)
    {
    }

    void IPointerTarget.PointerClick(Vector2 position) => OnPointerClick(position);

    protected internal override void OnCreated()
    {
        // A copied widget arrives with its label already set but not yet listening.
        Label.PopulateMesh -= OnPopulateMesh;
        Label.PopulateMesh += OnPopulateMesh;
    }

    // Lays the text out in every frame it changed, drawn or not, so pictures and link boxes are in place headless too;
    // a new size of the rectangle invalidates the widget, as a change of the text does.
    protected internal override void OnLateFrame()
    {
        var size = Node.GetComponent<UiRect>()?.Size ?? System.Numerics.Vector2.Zero;
        if (size != laidOutSize)
        {
            laidOutSize = size;
            SetVerticesDirty();
        }

        _ = Label.Mesh;
    }

    private void UpdateQuadImage()
    {
        m_OutputText = GetOutputText(m_Text);
        Label.Text = m_OutputText;
        m_ImagesVertexIndex.Clear();
        var matches = s_ImageRegex.Matches(m_OutputText);
        for (var i = 0; i < matches.Count; i++)
        {
            var match = matches[i];
            m_ImagesVertexIndex.Add((match.Index * 4) + 3);
            m_ImagesPool.RemoveAll(image => !image.IsAlive);
            if (m_ImagesPool.Count == 0)
            {
                foreach (var child in Node.Children)
                {
                    if (child.ActiveSelf && !child.IsDestroyed && child.GetComponent<Image>() is { } existing)
                    {
                        m_ImagesPool.Add(existing);
                    }
                }
            }

            if (m_ImagesPool.Count < m_ImagesVertexIndex.Count)
            {
                var node = new Node("quad", Node) { Layer = Node.Layer, LocalPosition = Vector3.Zero, LocalScale = Vector3.One };
                node.AddComponent<UiRect>();
                var made = node.AddComponent<Image>();
                made.RaycastTarget = false;
                m_ImagesPool.Add(made);
            }

            var image = m_ImagesPool[i];
            var spriteName = match.Groups[1].Value;
            if (image.Sprite == null || image.Sprite.Name != spriteName)
            {
                image.Sprite = funLoadSprite != null ? funLoadSprite(spriteName) : BuiltInSprites.Find(spriteName);
            }

            var size = float.Parse(match.Groups[2].Value.TrimEnd('%'), NumberStyles.Float, CultureInfo.InvariantCulture);
            image.Node.GetComponent<UiRect>()!.Size = new Vector2(size, size);
            image.Enabled = true;
        }

        for (var i = matches.Count; i < m_ImagesPool.Count; i++)
        {
            if (m_ImagesPool[i].IsAlive)
            {
                m_ImagesPool[i].Enabled = false;
            }
        }
    }

    /// <summary>The vertex rewrite of each new layout: places the pictures over their boxes and collapses the boxes,
    /// then measures the links.</summary>
    private void OnPopulateMesh(TextMesh toFill)
    {
        var vertices = toFill.Vertices;
        for (var i = 0; i < m_ImagesVertexIndex.Count && i < m_ImagesPool.Count; i++)
        {
            var endIndex = m_ImagesVertexIndex[i];
            var image = m_ImagesPool[i];
            if (endIndex >= vertices.Count || !image.IsAlive)
            {
                continue;
            }

            var size = image.Node.GetComponent<UiRect>()!.Size;
            var corner = vertices[endIndex].Position;
            image.Node.LocalPosition = new Vector3(corner.X + (size.X / 2), corner.Y + (size.Y / 2), 0);
            var first = vertices[endIndex - 3].Position;
            var collapsed = vertices[endIndex];
            collapsed.Position = first;
            vertices[endIndex] = collapsed;
            vertices[endIndex - 1] = collapsed;
            vertices[endIndex - 2] = collapsed;
        }

        m_ImagesVertexIndex.Clear();
        foreach (var info in m_HrefInfos)
        {
            info.boxes.Clear();
            if (info.startIndex >= vertices.Count)
            {
                continue;
            }

            for (int i = info.startIndex, m = vertices.Count; i <= info.endIndex && i < m; i++)
            {
                var v = vertices[i];
                if (v.Color.R == 0f && v.Color.G == 0f && v.Color.B == 1f)
                {
                    v.Color = linkColor with { A = linkColor.A * v.Color.A };
                    vertices[i] = v;
                }
            }

            var start = vertices[info.startIndex].Position;
            var box = new Rect(start.X, start.Y, 0, 0);
            for (int i = info.startIndex, m = vertices.Count; i < info.endIndex && i < m; i++)
            {
                var pos = vertices[i].Position;
                if (pos.X < box.X)
                {
                    info.boxes.Add(box);
                    box = new Rect(pos.X, pos.Y, 0, 0);
                }
                else
                {
                    box = Encapsulate(box, pos);
                }
            }

            info.boxes.Add(box);
        }
    }

    private static Rect Encapsulate(Rect box, Vector2 point)
    {
        var minX = MathF.Min(box.X, point.X);
        var minY = MathF.Min(box.Y, point.Y);
        var maxX = MathF.Max(box.XMax, point.X);
        var maxY = MathF.Max(box.YMax, point.Y);
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>One link: the vertices of its words, its target and the boxes its words cover, one per line.</summary>
    public sealed class HrefInfo
    {
        public int startIndex;
        public int endIndex;
        public string name = "";
        public readonly List<Rect> boxes = [];
    }

    /// <summary>The click event of the links: listeners get the clicked link's target, in the order they were added.</summary>
    public sealed class HrefClickEvent
    {
        private readonly WidgetEvent<string> inner = new();

        public int ListenerCount => inner.ListenerCount;

        public void AddListener(Action<string> listener) => inner.AddListener(listener);

        public void RemoveListener(Action<string> listener) => inner.RemoveListener(listener);

        public void Invoke(string name, string? source = null) => inner.Invoke(name, source);
    }

    [ResetStatics]
    private static void ResetStatics() => funLoadSprite = null;
}

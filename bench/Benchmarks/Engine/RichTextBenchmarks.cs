using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks.Engine;

/// <summary>Rich text: a 2,000-character announcement with 20 links and 10 inline pictures rewritten and laid out into
/// its mesh (the links' boxes and the pictures' places included), beside the layout of a plain label of the same
/// length (target: the announcement under 300 µs).</summary>
[MemoryDiagnoser]
public class RichTextBenchmark
{
    private EngineHost host = null!;
    private HrefText rich = null!;
    private Label plain = null!;
    private string announcement = "";
    private string plainText = "";

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new HostOptions { RandomSeed = 1, PersistentDataPath = Path.GetTempPath() });
        var sb = new StringBuilder();
        for (var i = 0; i < 20; i++)
        {
            sb.Append("Heroes of the week gather in town for the festival. ");
            sb.Append("<a href=https://example.org/news/").Append(i).Append(">read more</a> ");
            if (i % 2 == 0)
            {
                sb.Append("<quad name=icon size=24 width=1 /> ");
            }
        }

        while (sb.Length < 2000)
        {
            sb.Append("More words to fill the text. ");
        }

        announcement = sb.ToString(0, 2000);
        plainText = new string('a', 2000);
        rich = Make("rich").AddComponent<HrefText>();
        plain = Make("plain").GetComponent<Label>()!;
        plain.Text = plainText;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public int PlainLabel()
    {
        plain.SetVerticesDirty();
        return plain.Mesh.VertexCount;
    }

    [Benchmark]
    public int Announcement()
    {
        rich.text = announcement;
        return rich.Mesh.VertexCount;
    }

    private static Node Make(string name)
    {
        var node = new Node(name);
        node.AddComponent<UiRect>().Size = new Vector2(600, 4000);
        node.AddComponent<Label>().FontSize = 20;
        return node;
    }
}

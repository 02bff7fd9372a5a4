using Engine;

namespace Game.Shell;

/// <summary>The interface root: the parent nodes of the four interface layers, bottom to top.</summary>
/// <remarks>
/// <c>scene</c> holds interface pieces that belong to the world (head-bar messages, floating titles, emoji bubbles),
/// <c>window</c> is the default parent of windows, <c>msg</c> holds message tips, and <c>top</c> the top-most layer
/// (level-entry transitions, the ad waiting window, the disconnect window, server notices).
/// A layer node already present under the root under its name is kept; a missing one is made.
/// </remarks>
public sealed class Root : Singleton<Root>, IInterfaceRoot
{
    // Bound when the root is created; null only before that.
    public Node scene = null!;
    public Node window = null!;
    public Node msg = null!;
    public Node top = null!;

    Node IInterfaceRoot.scene => scene;

    Node IInterfaceRoot.window => window;

    Node IInterfaceRoot.msg => msg;

    Node IInterfaceRoot.top => top;

    protected override void OnCreated()
    {
        scene = Layer("scene");
        window = Layer("window");
        msg = Layer("msg");
        top = Layer("top");
    }

    private Node Layer(string name) => Node.Find(name) ?? new Node(name, Node);
}

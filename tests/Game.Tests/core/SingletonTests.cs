/*
 * Pins down how Singleton finds, makes and initialises its instance, by reading Service.Instance
 * in a fresh CoreHost after placing none, one or several components in it. The counters in Service
 * tell a made instance from a merely bound one and show whether the initialising hook ran. The
 * later cases cover hidden and destroyed components, and the static quit flag, which makes
 * Instance null until it is cleared.
 */
using Engine;
using Game.Core;
using Game.Startup;

namespace Game.Tests.Core;

public sealed class SingletonTests : GameTest
{
    /// <summary>
    /// Counts the calls of its two hooks on each instance, so a test can tell which component was
    /// initialised and how often.
    /// </summary>
    public sealed class Service : Singleton<Service>
    {
        public int inits;
        public int created;

        protected override void OnCreated() => created++;

        protected override void OnInit() => inits++;
    }

    [Fact]
    public void WithNoneInTheScenesCreatesOneThatSurvivesSceneLoadsAndInitialisesItOnce()
    {
        using var core = new CoreHost();

        var first = Service.Instance!;
        var second = Service.Instance;

        Assert.Same(first, second);
        Assert.Equal("(singleton) Service", first.Node.Name);
        Assert.True(first.Node.SurvivesSceneLoad);
        Assert.Equal(1, first.created);
        Assert.Equal(1, first.inits);
        Assert.Single(core.Host.FindObjectsOfType<Service>());
    }

    [Fact]
    public void OneInTheSceneIsBoundAndInitialisedButNotKeptAcrossSceneLoads()
    {
        using var core = new CoreHost();
        core.Host.RegisterScene("S", _ => new Node("placed").AddComponent<Service>());
        core.Host.RegisterScene("Other", _ => { });
        core.Host.LoadScene("S");
        // Fetched through the host before Instance is first read, so it is surely the scene's own
        // component and not one Instance made.
        var placed = core.Host.FindObjectOfType<Service>()!;

        Assert.Same(placed, Service.Instance);
        Assert.Equal(1, placed.inits);
        Assert.False(placed.Node.SurvivesSceneLoad);

        // It dies with its scene; the next call makes a new one and initialises that.
        core.Host.LoadScene("Other");
        var replacement = Service.Instance!;
        Assert.NotSame(placed, replacement);
        Assert.Equal("(singleton) Service", replacement.Node.Name);
        Assert.Equal(1, replacement.inits);
    }

    [Fact]
    public void TwoOrMoreInTheScenesBindsOneAndDoesNotInitialise()
    {
        using var core = new CoreHost();
        var a = new Node("a").AddComponent<Service>();
        var b = new Node("b").AddComponent<Service>();

        var bound = Service.Instance;

        // Either of the two may be bound; the test does not depend on the search order.
        Assert.Contains(bound, new[] { a, b });
        // The counters only go up, so a sum of 0 means neither was initialised, the bound one
        // included.
        Assert.Equal(0, a.inits + b.inits);
        Assert.Equal(2, core.Host.FindObjectsOfType<Service>().Count());
    }

    [Fact]
    public void InactiveObjectsAreNotFound()
    {
        using var core = new CoreHost();
        var hidden = new Node("hidden");
        var inactive = hidden.AddComponent<Service>();
        hidden.SetActive(false);

        var bound = Service.Instance!;

        Assert.NotSame(inactive, bound);
        Assert.Equal("(singleton) Service", bound.Node.Name);
    }

    [Fact]
    public void DestroyedInstanceCountsAsNone()
    {
        using var core = new CoreHost();
        var first = Service.Instance!;

        EngineHost.Destroy(first.Node);
        // No frame is stepped after the destroy, so the old instance must count as gone at once.
        var second = Service.Instance!;

        Assert.NotSame(first, second);
        Assert.Equal(1, second.inits);
    }

    [Fact]
    public void AfterTheApplicationQuitsInstanceIsNoneUntilReset()
    {
        // Held without using, because this host must be shut down and disposed midway, before the
        // fresh one starts.
        var core = new CoreHost();
        Assert.NotNull(Service.Instance);

        core.Host.Shutdown();

        Assert.True(Service.applicationIsQuitting);
        Assert.Null(Service.Instance);
        core.Dispose();

        GameStatics.ResetAll();
        Assert.False(Service.applicationIsQuitting);
        using var fresh = new CoreHost();
        Assert.NotNull(Service.Instance);
    }

    [Fact]
    public void EachTypeHasItsOwnInstanceAndQuitFlag()
    {
        using var core = new CoreHost();
        var service = Service.Instance!;

        // A static field of a generic class exists once for each type argument, so this flag
        // leaves the one Service reads untouched.
        Other.applicationIsQuitting = true;

        Assert.Null(Other.Instance);
        Assert.Same(service, Service.Instance);
    }

    public sealed class Other : Singleton<Other>
    {
    }
}

using Runeway.Engine.Core;

namespace Runeway.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly World _world = new(WorldOptions.ForTests());

    public void Dispose() => _world.Dispose();

    private sealed class Recorder : Component
    {
        public List<string> Calls { get; } = new();
        public string Tag = "";
        protected internal override void Awake() => Calls.Add($"{Tag}awake");
        protected internal override void OnEnable() => Calls.Add($"{Tag}enable");
        protected internal override void Start() => Calls.Add($"{Tag}start");
        protected internal override void Update() => Calls.Add($"{Tag}update");
        protected internal override void OnDisable() => Calls.Add($"{Tag}disable");
        protected internal override void OnDestroy() => Calls.Add($"{Tag}destroy");
    }

    [Fact]
    public void Component_goes_through_awake_enable_start_update_disable_destroy()
    {
        var obj = _world.CreateObject("a");
        var r = obj.AddComponent<Recorder>();
        Assert.Equal(["awake", "enable"], r.Calls);
        _world.Step(0.016f); // joins the loop at the commit point
        _world.Step(0.016f);
        _world.Destroy(obj);
        _world.Step(0.016f);
        Assert.Equal(["awake", "enable", "start", "update", "update", "disable", "destroy"], r.Calls);
        Assert.False(obj.IsAlive);
    }
}

/*
 * Tests the lifecycle of a Singleton, which is created on first use, registers itself as a
 * mediator and lives as long as its app. The nested Service logs each stage, so one comparison
 * checks the whole order.
 */
using tavik.mvc;
using TowerRun.Engine.Testing;

namespace TowerRun.Game.Tests.Framework.Messaging;

public class SingletonTests
{
    sealed class Service : Singleton<Service>
    {
        public readonly List<string> steps = new();
        public Service nested;
        public Service() => steps.Add("constructed");
        public override string SingletonName() { steps.Add("named"); return "Service"; }
        /// <summary>
        /// Logs the mediator name to show that it is already set when the interests are read.
        /// </summary>
        public override string[] ListNotificationInterests() { steps.Add("interests:" + mediatorName); return new[] { "HELLO" }; }
        public override void OnRegister() => steps.Add("registered");
        public override void OnSingletonInit()
        {
            steps.Add("init");
            // Asks for the instance during its own initialisation. It must be stored before this
            // call, or the lookup would construct another Service and recurse.
            nested = Instance;
        }
        public override void HandleNotification(INotification n) => steps.Add(n.name);
    }

    [Fact]
    public void First_use_creates_names_registers_then_initialises_once()
    {
        using var test = TestApp.Start();
        var service = Service.Instance;
        Assert.Same(service, Service.getInstance());
        Assert.Same(service, service.nested);
        Assert.Equal(new[] { "constructed", "named", "interests:Service", "registered", "init" }, service.steps);
        Assert.Same(service, Facade.getInstance().RetrieveMediator("Service"));

        Facade.getInstance().SendNotification("HELLO");
        Assert.Equal("HELLO", service.steps[^1]);
    }

    [Fact]
    public void Each_app_gets_its_own_instance()
    {
        Service first;
        using (var test = TestApp.Start()) first = Service.Instance;
        using var next = TestApp.Start();
        // The first app has ended, and its instance must not carry over.
        Assert.NotSame(first, Service.Instance);
    }
}

/*
 * Tests the facade that passes notifications to mediators and commands and keeps proxies by name.
 * The nested classes write down each callback they receive, so the tests can compare whole
 * sequences, including what must not arrive. Each test first starts an app, because
 * Facade.getInstance() returns the facade of the current one.
 */
using tavik.mvc;
using TowerRun.Engine.Testing;

namespace TowerRun.Game.Tests.Framework.Messaging;

public class FacadeTests
{
    /// <summary>
    /// Logs callbacks in the order they come. Asking for the interests is logged too, which shows
    /// when and how often the facade does so.
    /// </summary>
    sealed class Recorder : Mediator
    {
        readonly string[] interests;
        public readonly List<string> log = new();
        public Recorder(string name, params string[] interests) : base(name) => this.interests = interests;
        public override string[] ListNotificationInterests() { log.Add("interests"); return interests; }
        public override void HandleNotification(INotification n) => log.Add(n.name);
        public override void OnRegister() => log.Add("register");
        public override void OnRemove() => log.Add("remove");
    }

    sealed class CountingCommand : SimpleCommand
    {
        /// <summary>
        /// Static, so runs of separate command objects collect in one list. It outlives a test, so
        /// a test has to clear it before counting.
        /// </summary>
        public static readonly List<(CountingCommand, INotification)> runs = new();
        /// <summary>
        /// Keeps the command itself as well, so that two runs can be compared by identity.
        /// </summary>
        public override void Execute(INotification notification) => runs.Add((this, notification));
    }

    sealed class Holder : Proxy
    {
        public readonly List<string> log = new();
        /// <summary>
        /// The null name makes the proxy fall back to Proxy.NAME.
        /// </summary>
        public Holder() : base(null, 42) { }
        public override void OnRegister() => log.Add("register");
        public override void OnRemove() => log.Add("remove");
    }

    [Fact]
    public void Mediators_are_asked_their_interests_once_and_forgotten_on_removal()
    {
        using var test = TestApp.Start();
        var facade = Facade.getInstance();
        var m = new Recorder("m", "A", "B");
        facade.RegisterMediator(m);
        facade.SendNotification("A");
        // Not among the interests, so it must be missing from the log.
        facade.SendNotification("C");
        facade.SendNotification("B", new List<object> { 1, "x" });

        Assert.Same(m, facade.RetrieveMediator("m"));
        Assert.Same(m, facade.RemoveMediator("m"));
        // A second removal returns null and must not call OnRemove again.
        Assert.Null(facade.RemoveMediator("m"));
        facade.SendNotification("A");
        Assert.False(facade.HasMediator("m"));
        // Interests are read before OnRegister runs. The last A was sent after the removal and
        // leaves no entry.
        Assert.Equal(new[] { "interests", "register", "A", "B", "remove" }, m.log);
    }

    [Fact]
    public void A_mediator_removed_while_another_handles_gets_nothing_more()
    {
        using var test = TestApp.Start();
        var facade = Facade.getInstance();
        var second = new Recorder("second", "GO");
        var first = new RemovingMediator("first", "second");
        // Registered before its victim, so it is served first and removes the other while the same
        // GO is still being delivered.
        facade.RegisterMediator(first);
        facade.RegisterMediator(second);
        facade.SendNotification("GO");
        // By now the victim is gone, so this also covers removing an unknown name from within a
        // handler.
        facade.SendNotification("GO");
        Assert.Equal(2, first.handled);
        // No GO at all: the facade must check that a mediator is still registered just before
        // serving it, not rely on a list taken at the start.
        Assert.Equal(new[] { "interests", "register", "remove" }, second.log);
    }

    sealed class RemovingMediator : Mediator
    {
        readonly string victim;
        public int handled;
        public RemovingMediator(string name, string victim) : base(name) => this.victim = victim;
        public override string[] ListNotificationInterests() => new[] { "GO" };
        public override void HandleNotification(INotification n) { handled++; facade.RemoveMediator(victim); }
    }

    [Fact]
    public void Each_notification_runs_a_new_command_until_it_is_removed()
    {
        using var test = TestApp.Start();
        var facade = Facade.getInstance();
        CountingCommand.runs.Clear();
        // The facade is given a factory, not an object, which lets it create a fresh command for
        // each notification.
        facade.RegisterCommand("CMD", () => new CountingCommand());
        Assert.True(facade.HasCommand("CMD"));
        facade.SendNotification("CMD", "body", "type");
        facade.SendNotification("CMD");
        facade.RemoveCommand("CMD");
        facade.SendNotification("CMD");

        // Three were sent, but the last came after the removal.
        Assert.Equal(2, CountingCommand.runs.Count);
        Assert.NotSame(CountingCommand.runs[0].Item1, CountingCommand.runs[1].Item1);
        Assert.Equal(("CMD", "body", "type"), (CountingCommand.runs[0].Item2.name, (string)CountingCommand.runs[0].Item2.body, CountingCommand.runs[0].Item2.type));
    }

    [Fact]
    public void Proxies_are_kept_by_name_with_register_and_remove_notices()
    {
        using var test = TestApp.Start();
        var facade = Facade.getInstance();
        var holder = new Holder();
        Assert.Equal((Proxy.NAME, 42), (holder.proxyName, (int)holder.data));
        facade.RegisterProxy(holder);
        Assert.True(facade.HasProxy(Proxy.NAME));
        Assert.Same(holder, facade.RetrieveProxy(Proxy.NAME));
        Assert.Same(holder, facade.RemoveProxy(Proxy.NAME));
        // Looking up a removed proxy gives null instead of throwing.
        Assert.Null(facade.RetrieveProxy(Proxy.NAME));
        Assert.Equal(new[] { "register", "remove" }, holder.log);
    }

    [Fact]
    public void Each_app_has_its_own_facade()
    {
        using var first = TestApp.Start();
        var facade = Facade.getInstance();
        facade.RegisterMediator(new Mediator("kept"));
        // The first app is still running here, so the two facades exist side by side and must not
        // share mediators.
        using var second = TestApp.Start();
        Assert.NotSame(facade, Facade.getInstance());
        Assert.False(Facade.getInstance().HasMediator("kept"));
    }
}

/*
 * Checks that TavikUtil registers with the current app's facade on first use, not at app start,
 * and that both accessors return that one registered object.
 */
using tavik;
using tavik.mvc;
using TowerRun.Engine.Testing;

namespace TowerRun.Game.Tests.Framework.Messaging;

public class TavikUtilSingletonTests
{
    [Fact]
    public void The_first_use_registers_the_utility_as_mediator_TavikUtil()
    {
        using var test = TestApp.Start();
        Assert.False(Facade.getInstance().HasMediator("TavikUtil"));
        var util = TavikUtil.Instance;
        Assert.Same(util, Facade.getInstance().RetrieveMediator("TavikUtil"));
        Assert.Same(util, TavikUtil.getInstance());
    }
}

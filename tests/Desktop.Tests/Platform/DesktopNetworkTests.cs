/*
 * Checks that DesktopNetwork reuses its last answer within a second, using a fake probe and clock,
 * and that the Linux interface reader agrees with the runtime and repeats its answer without
 * allocating.
 */
using System.Diagnostics;
using TowerRun.Desktop.Platform;

namespace TowerRun.Desktop.Tests.Platform;

public sealed class DesktopNetworkTests
{
    [Fact]
    public void TheMachineIsAskedAtMostOncePerSecond()
    {
        long now = 0;
        int asked = 0;
        bool up = true;
        var network = new DesktopNetwork(() => { asked++; return up; }, () => now);

        Assert.True(network.IsReachable());
        up = false;
        // One tick short of a second: the earlier true still stands although the probe would now
        // say false.
        now = Stopwatch.Frequency - 1;
        Assert.True(network.IsReachable());
        Assert.Equal(1, asked);

        now = Stopwatch.Frequency;
        Assert.False(network.IsReachable());
        Assert.Equal(2, asked);
    }

    [Fact]
    public void TheInterfaceFilesAgreeWithTheRuntimeAndAreReReadWithoutAllocating()
    {
        var states = LinuxInterfaceStates.TryOpen();
        if (states == null) return; // not Linux: the runtime's list is the answer
        bool expected = DesktopNetwork.AnyManagedInterfaceUp();
        Assert.Equal(expected, states.AnyUp());
        if (!expected) return; // with none up each question looks for new interfaces, which allocates

        // The AnyUp call above has already run once, so first-call allocations fall outside this
        // per-thread measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) states.AnyUp();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

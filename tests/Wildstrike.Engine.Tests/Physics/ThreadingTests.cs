/*
 * Checks that a run marked reproducible steps physics without worker threads even when the world
 * allows them and has enough awake bodies.
 */
using System.Numerics;
using Wildstrike.Engine.Physics;

namespace Wildstrike.Engine.Tests.Physics;

public sealed class ThreadingTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void WorkerThreads_AreRefusedInAReproducibleRun_EvenWhereTheWorldAllowsThem(bool reproducible, bool multithreaded)
    {
        using var host = new HeadlessHost();
        host.Runtime.Options.Reproducible = reproducible;
        host.Build(() =>
        {
            Scenery.Ground();
            Scenery.Crate("Crate", new Vector3(0, 3, 0));
        });
        host.Step();
        var world = PhysicsWorld.Current!;
        world.AllowMultithreading = true;
        // Past the threshold by one awake body.
        world.MultithreadThreshold = world.ActiveBodyCount - 1;

        // The threshold sits one under the awake count in both cases, so Reproducible alone
        // decides the outcome.
        host.Step();

        Assert.Equal(multithreaded, world.LastStepMultithreaded);
    }
}

using Corvel.Core;
using Corvel.Play;
using Corvel.Scenes;
using Corvel.Tests.Play.Run;
using TestSupport;

namespace Corvel.Tests.Play.Perf;

public sealed class RunFrameAllocationTests
{
    [Fact]
    public void A_steady_run_frame_with_a_tall_stack_allocates_nothing_with_its_hud_while_the_log_is_silent()
    {
        bool was = DevLog.Enabled;
        DevLog.Enabled = false;
        try
        {
            // One physics step per frame, as in the run-frame benchmark.
            using var rig = new RunRig(1, FrameClock.FixedStep);
            var host = rig.Host;
            var player = rig.Player;
            while (player.CubeCount() < 100) player.AddInitCube();
            // Let the stack settle before the tap, then run until the trail has its full length.
            host.Step(100);
            GameLogic.Instance.GameStart();
            host.Step(30);
            Assert.Equal(GameState.InTheGame, GameLogic.Instance._GameState);

            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(8);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            // The frames ran before the first cube on the track: nothing was collected or lost.
            Assert.Equal(100, player.CubeCount());
            Assert.Equal(0, allocated);
        }
        finally
        {
            DevLog.Enabled = was;
        }
    }
}

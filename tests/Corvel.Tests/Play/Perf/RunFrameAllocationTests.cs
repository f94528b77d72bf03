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
            // The analytics stand-in finishes its start-up on a worker and hands its result to the main thread
            // in whichever frame it lands: let that happen before the frames are measured.
            Assert.True(host.StepUntilWithWorkers(() => Corvel.Ads.FirebaseManage.Instance.IsGoogleServer), "the analytics check did not finish");
            GameLogic.Instance.GameStart();
            host.Step(30);
            Assert.Equal(GameState.InTheGame, GameLogic.Instance._GameState);

            // Three stretches of eight frames: an allocation of the run frame itself shows in every one of them,
            // while a late completion of some other worker can only spoil one.
            var allocated = new long[3];
            for (int i = 0; i < allocated.Length; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step(8);
                allocated[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            }

            // The frames ran before the first cube on the track: nothing was collected or lost.
            Assert.Equal(100, player.CubeCount());
            Assert.True(allocated.Count(a => a != 0) <= 1, $"bytes allocated by each stretch of eight run frames: {string.Join(", ", allocated)}");
        }
        finally
        {
            DevLog.Enabled = was;
        }
    }
}

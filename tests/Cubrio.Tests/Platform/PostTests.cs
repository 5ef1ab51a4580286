/*
 * Tests how work from outside the frame loop gets onto it. GameEngine takes actions through Post
 * and task results through ContinueOnFrame, and HeadlessHost.Frame runs one frame, at which the
 * waiting ones are carried out. Each test queues something, steps the frames by hand and checks
 * what ran and when.
 */
using Cubrio.Platform.Engine;
using Cubrio.Platform.Hosts;

namespace Cubrio.Tests.Platform;

public class PostTests
{
    [Fact]
    public async Task An_answer_from_a_worker_thread_runs_on_the_frame_loop_at_the_start_of_the_next_frame()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var host = new HeadlessHost(engine, 540, 960);
        host.Frame();
        int? ranOn = null;
        var ranAtFrame = -1;

        var answer = Task.Run(async () =>
        {
            await Task.Yield();
            return 42;
        });
        engine.ContinueOnFrame(answer, t => (ranOn, ranAtFrame) = (Environment.CurrentManagedThreadId, engine.Clock.FrameCount));
        await answer;
        // The continuation has been handed over, but nothing runs between frames.
        await Task.Delay(50, TestContext.Current.CancellationToken);
        Assert.Null(ranOn);

        var frameBefore = engine.Clock.FrameCount;
        // Read here and not at the top, because the awaits above may have resumed this test on
        // another thread; the loop's thread is the one that calls Frame.
        var loop = Environment.CurrentManagedThreadId;
        host.Frame();
        Assert.Equal(loop, ranOn);
        Assert.Equal(frameBefore + 1, ranAtFrame);
    }

    [Fact]
    public void A_run_that_waits_for_answers_gets_a_slow_answer_on_the_frame_after_it_asked()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, WaitForAnswers = true });
        var host = new HeadlessHost(engine, 540, 960);
        host.Frame();
        var ranAtFrame = -1;
        // Slower than any number of headless frames: without the wait it would land wherever the machine's load put it.
        engine.ContinueOnFrame(Task.Run(async () =>
        {
            await Task.Delay(200);
            return 1;
        }), _ => ranAtFrame = engine.Clock.FrameCount);
        // No frame has run since the request, so this is the frame that asked. The next Frame has
        // to block for the 200 ms answer instead of going on without it.
        var asked = engine.Clock.FrameCount;

        host.Frame();
        Assert.Equal(asked + 1, ranAtFrame);
    }

    [Fact]
    public void Actions_posted_by_a_posted_action_wait_for_the_following_frame_and_a_failing_one_is_reported()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var host = new HeadlessHost(engine, 540, 960);
        var order = new List<string>();
        // The inner Post happens while the queue is being run. It must land in the next frame, or
        // an action that posts itself again would keep one frame going for good.
        engine.Post(() =>
        {
            order.Add("first");
            engine.Post(() => order.Add("posted by first"));
        });
        engine.Post(() => throw new InvalidOperationException("broken answer"));
        engine.Post(() => order.Add("after the broken one"));

        host.Frame();
        Assert.Equal(["first", "after the broken one"], order);
        // The exception is caught and counted for its own action alone, which is why the third one
        // still ran.
        Assert.Equal(1, engine.ExceptionCount);

        host.Frame();
        Assert.Equal(["first", "after the broken one", "posted by first"], order);
    }
}

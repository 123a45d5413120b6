/*
 * Drives a headless host around a runtime prepared by the caller, and checks that the runtime and
 * its audio are kept and that frames are counted across Step calls until a component asks to quit.
 */
using Cinderhold.Engine;

namespace Cinderhold.Engine.Tests.Hosting;

public class HeadlessHostTests
{
    private sealed class QuitAt : GameComponent
    {
        public int frame;
        public readonly List<long> ticks = new();
        protected override void tick()
        {
            ticks.Add(Time.FrameCount);
            // Quitting from inside a tick does not cancel the frame under way: frame 4 still
            // counts as run.
            if (Time.FrameCount == frame) Runtime.RequestQuit();
        }
    }

    [Fact]
    public void A_prepared_runtime_keeps_its_services_and_steps_numbered_frames_until_it_quits()
    {
        var quit = new QuitAt { frame = 4 };
        var prepared = new Runtime
        {
            Scenes = new CodeSceneCatalog(s => { var o = new SceneObject("q"); o.AddComponent(quit); s.Stage(o); }),
            Audio = new SilentAudio(),
        };
        var seen = new List<int>();
        var host = new HeadlessHost(prepared) { BeforeFrame = n => seen.Add(n) };
        host.Load("test");

        // the frame loop the desktop's --headless run goes through: numbered from 1, stopped by the quit
        int ran = host.Step(3);
        // Asks for 10 frames but gets 1, because the quit comes in frame 4; Step returns the
        // frames it ran, so 3 + 1 = 4.
        ran += host.Step(10);

        Assert.Same(prepared, host.Runtime);
        Assert.Null(host.Audio);                       // silent output is not a recorder
        Assert.IsType<SilentAudio>(prepared.Audio);
        Assert.Equal(4, ran);
        Assert.Equal(new[] { 1, 2, 3, 4 }, seen);
        Assert.Equal(new long[] { 1, 2, 3, 4 }, quit.ticks);
        Assert.True(prepared.HasQuit);
    }
}

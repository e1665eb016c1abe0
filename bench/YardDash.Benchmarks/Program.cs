using BenchmarkDotNet.Running;
using YardDash.Benchmarks;
using YardDash.Benchmarks.Render;

// "--render [rounds] [frames]" runs the window frame-cost runner on the demo scene, "--level-render [level|-]
// [rounds] [frames] [leaves]" on a mid-race frame of a shipped level, "--tuned-quality [rounds] [frames] [width] [height]"
// the frame cost at live tuning's slow-frame quality, "--level-step [rounds] [steps] [default-pairs]" the level's
// physics step with the two worlds' windows interleaved; anything else goes to BenchmarkDotNet.
if (args is ["--render", .. var rest])
    return RenderFrameRunner.Run(rest);
if (args is ["--level-render", .. var levelRest])
    return LevelFrameRunner.Run(levelRest);
if (args is ["--tuned-quality", .. var tunedRest])
    return TunedQualityRunner.Run(tunedRest);
if (args is ["--level-step", .. var stepRest])
    return LevelStepRunner.Run(stepRest);

BenchmarkSwitcher.FromAssembly(typeof(RenderFrameRunner).Assembly).Run(args);
return 0;

using BenchmarkDotNet.Running;
using YardDash.Benchmarks.Render;

// "--render [rounds] [frames]" runs the window frame-cost runner; anything else goes to BenchmarkDotNet.
if (args is ["--render", .. var rest])
    return RenderFrameRunner.Run(rest);

BenchmarkSwitcher.FromAssembly(typeof(RenderFrameRunner).Assembly).Run(args);
return 0;

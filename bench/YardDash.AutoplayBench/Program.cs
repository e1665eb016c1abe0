using YardDash.AutoplayBench;

// "[speedLevels] [heapLevels]": the headless game's speed over the first, its heap over the second.
return AutoplayBenchRunner.Run(args);

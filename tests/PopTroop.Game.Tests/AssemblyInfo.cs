// The engine keeps process-wide state (time, scenes, input); tests take turns with it.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// The engine keeps process-wide state (time, scenes, services); tests take turns with it.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

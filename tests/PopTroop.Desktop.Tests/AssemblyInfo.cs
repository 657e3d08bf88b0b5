// The desktop tests share one X server and start the real executable; they take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

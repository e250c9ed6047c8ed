// Each test's runtime belongs to its own thread of control (the facades resolve to it), so classes run in parallel.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = false)]

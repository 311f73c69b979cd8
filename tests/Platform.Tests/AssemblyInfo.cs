// Runtime.Current is process-wide: tests that make a runtime must not run side by side.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]

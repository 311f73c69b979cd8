// Tests share the process-wide current runtime and the app's static state, so they run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]

using Xunit;

// The catalogue is static state and only one runtime runs at a time, so the tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

using Xunit;

// The book cache is static and one runtime runs at a time: the tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

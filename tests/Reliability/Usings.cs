global using Xunit;
global using TestKit;
global using Game;

// Every suite here drives the one main scene of the process (globe is static): one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

/*
 * Hands the command line to BenchmarkDotNet, which selects and runs this assembly's benchmark
 * classes.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Orvane.Bench.SnapshotBenchmarks).Assembly).Run(args);

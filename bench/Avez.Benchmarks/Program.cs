/*
 * Runs HangarSoak for a first argument of "soak", otherwise BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "soak")
    return Avez.Benchmarks.HangarSoak.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

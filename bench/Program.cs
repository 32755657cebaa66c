using BenchmarkDotNet.Running;

// Every benchmark class in this project; pick with --filter, e.g. dotnet run -c Release --project bench -- --filter '*Physics*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

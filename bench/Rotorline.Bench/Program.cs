/*
 * Finds the benchmark classes in this assembly by reflection, creates them through their
 * parameterless constructors and runs the one named by the first argument, returning its exit
 * code.
 */
using System.Reflection;
using Rotorline.Bench;

// Every benchmark is a class implementing IBenchmark; run one by name:
//   dotnet run -c Release --project bench/Rotorline.Bench -- core
var benchmarks = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

// Asking for help exits with 0; giving no name is a usage error and exits with 2.
if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine("usage: Rotorline.Bench NAME [options]");
    Console.WriteLine("benchmarks: " + string.Join(", ", benchmarks.Select(b => b.Name)));
    return args.Length == 0 ? 2 : 0;
}

var chosen = benchmarks.FirstOrDefault(b => string.Equals(b.Name, args[0], StringComparison.OrdinalIgnoreCase));
if (chosen == null)
{
    Console.Error.WriteLine($"unknown benchmark '{args[0]}'; known: {string.Join(", ", benchmarks.Select(b => b.Name))}");
    return 2;
}
// The run goes on after this warning, so the exit code does not show it.
if (!Environment.Is64BitProcess || Assembly.GetExecutingAssembly().GetCustomAttribute<System.Diagnostics.DebuggableAttribute>()?.IsJITOptimizerDisabled == true)
    Console.WriteLine("warning: not an optimised build; run with -c Release for figures that mean something");
return chosen.Run(args.Skip(1).ToArray());

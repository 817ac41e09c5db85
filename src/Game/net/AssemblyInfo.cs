using System.Runtime.CompilerServices;

// The receive benchmarks register handlers through On.
[assembly: InternalsVisibleTo("Receive")]

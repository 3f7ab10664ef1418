using System.Runtime.CompilerServices;

// The benchmarks drive the resource pipeline through the same seams as the tests (download stand-in, reset).
[assembly: InternalsVisibleTo("Benchmarks")]

using System.Runtime.CompilerServices;

// The benchmarks drive the resource pipeline through the same seams as the tests (download stand-in, reset).
[assembly: InternalsVisibleTo("Benchmarks")]
// The player's offline demo scenes serve bundles from the built content through the download stand-in.
[assembly: InternalsVisibleTo("Player")]

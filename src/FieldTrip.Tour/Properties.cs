using System.Runtime.CompilerServices;

// The process-wide tables and the list of met terms need a reset between test cases.
[assembly: InternalsVisibleTo("FieldTrip.Tour.Tests")]
[assembly: InternalsVisibleTo("FieldTrip.Bench")]

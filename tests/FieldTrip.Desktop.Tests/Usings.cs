namespace FieldTrip.Desktop.Tests;

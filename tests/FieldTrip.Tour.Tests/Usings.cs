namespace FieldTrip.Tour.Tests;

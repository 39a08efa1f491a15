namespace FieldTrip.ContentGen.Tests;

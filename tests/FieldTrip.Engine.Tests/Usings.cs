namespace FieldTrip.Engine.Tests;

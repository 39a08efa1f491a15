namespace FieldTrip.Content.Tests;

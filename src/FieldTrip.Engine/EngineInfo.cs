namespace FieldTrip.Engine;

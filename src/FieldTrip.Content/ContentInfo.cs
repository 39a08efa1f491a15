namespace FieldTrip.Content;

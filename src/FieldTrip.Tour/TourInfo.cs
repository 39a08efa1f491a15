namespace FieldTrip.Tour;

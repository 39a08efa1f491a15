namespace FieldTrip.Redcap;

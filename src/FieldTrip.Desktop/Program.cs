Console.WriteLine("fieldtrip");

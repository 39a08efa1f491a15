Console.WriteLine("content generator: nothing to generate yet");

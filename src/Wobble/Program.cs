Console.WriteLine("Wobble");

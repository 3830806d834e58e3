System.Console.WriteLine("Swishmark");

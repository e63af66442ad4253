Console.WriteLine("Tolvo");

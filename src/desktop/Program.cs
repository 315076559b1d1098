Console.WriteLine("Bellarune");

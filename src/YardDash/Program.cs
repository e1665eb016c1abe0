Console.WriteLine("YardDash");

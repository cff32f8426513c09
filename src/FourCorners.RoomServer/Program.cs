Console.Error.WriteLine("The room server is not built yet.");
return 1;

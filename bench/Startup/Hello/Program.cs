// Prints one line and exits, without reading any arguments.
System.Console.WriteLine("Hello, world");

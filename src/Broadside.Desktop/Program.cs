Console.WriteLine("Broadside: the window arrives with the desktop build.");

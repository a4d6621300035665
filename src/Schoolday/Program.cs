return Schoolday.Launcher.Run(args, Console.Out, Console.Error);

// Hands the arguments to Launcher.Run, whose result becomes the exit code.
return Wobble.Launcher.Run(args);

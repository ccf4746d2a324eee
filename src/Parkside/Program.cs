using Parkside;

return CommandLine.Run(args);

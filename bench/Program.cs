if (args.Length > 0 && args[0] == "fighters") { Environment.ExitCode = JointBrawl.Bench.FightersBench.Run(args[1..]); return; }
Console.WriteLine("{}");

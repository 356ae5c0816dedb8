using OutbreakCity.Bench;

if (args.Length > 0 && args[0] == "physics") return PhysicsScenario.Run(args[1..]);
Console.WriteLine("usage: bench physics [seconds]");
return 1;

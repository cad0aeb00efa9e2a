// Hands the command line to SimulatorApp.Run and returns its exit code.
return await Plentifax.Simulator.SimulatorApp.Run(args);

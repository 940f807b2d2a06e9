using NimbusGM.LoadTest;

// Whole-process load run on loopback: see bench/README.md. "--serve" is the child server process.
return args.Length > 0 && args[0] == "--serve"
    ? await LoadServer.RunAsync(args[1..])
    : await LoadRun.RunAsync(args);

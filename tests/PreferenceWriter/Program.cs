using Broadside.Engine.Logging;
using Broadside.Engine.Preferences;

// Modes:
//   write FOLDER  sets k0, k1, ... forever and prints each key only after its set returned
//   hold FOLDER   opens the store, prints "open" and keeps it until standard input closes
//   open FOLDER   tries to open the store; prints "opened", or "in-use" and the error, exit code 3
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: PreferenceWriter write|hold|open FOLDER");
    return 2;
}

var log = new PlatformLog();
log.Attach(new TextWriterLogSink(Console.Error));
var stdout = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
switch (args[0])
{
    case "write":
        using (var store = new PreferenceStore(args[1], log))
        {
            for (var i = 0; ; i++)
            {
                var key = "k" + i;
                store.SetInt(key, i);
                store.SetString("last", key);
                stdout.WriteLine(key);
            }
        }
    case "hold":
        using (new PreferenceStore(args[1], log))
        {
            stdout.WriteLine("open");
            Console.In.ReadToEnd();
            return 0;
        }
    case "open":
        try
        {
            using (new PreferenceStore(args[1], log)) stdout.WriteLine("opened");
            return 0;
        }
        catch (PreferencesInUseException e)
        {
            stdout.WriteLine("in-use " + e.Message);
            return 3;
        }
    default:
        Console.Error.WriteLine("unknown mode " + args[0]);
        return 2;
}

using Hedgerow.Bench;

var mode = args.Length > 0 ? args[0] : "";
string? line = mode switch
{
    "frames" => FramesBench.Run(),
    _ => null,
};
if (line == null)
{
    Console.Error.WriteLine("Usage: Hedgerow.Bench frames");
    return 2;
}
Console.WriteLine(line);
return 0;

// Headless performance runs: dotnet run -c Release --project bench/Stackyard.Bench -- <engine|physics|nav|render|game>
Console.Error.WriteLine("usage: Stackyard.Bench <engine|physics|nav|render|game>");
return 2;

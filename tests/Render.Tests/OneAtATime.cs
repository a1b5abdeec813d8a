// These tests open real windows and start the real game on the one virtual X server a CI machine has. Run side
// by side, now and then one of them is refused its connection to the server and reports "cannot be opened";
// one at a time they never are, and the whole set still runs in seconds.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

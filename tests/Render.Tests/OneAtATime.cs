// Some of these tests open a real window in this process, and most first ask the X server whether a display
// opens at all (which also points standard error elsewhere for a moment). Xlib is not set up for threads here,
// so two of those at once on different threads can bring the whole test host down: they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

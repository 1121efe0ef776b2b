// The bootstrap sets the animation content folder for the whole process (a static), and several classes here boot
// games from their own temporary content folders: run them one at a time, or one game's thugs load another's graphs.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]

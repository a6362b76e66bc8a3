// Most of these tests spend their time waiting on a game of their own in another process: all the classes start
// at once, more than there are cores, so that the longest runs are not the last to begin.
[assembly: Xunit.v3.Parallelization(MaxThreads = 24)]

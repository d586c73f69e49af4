// Game tests run side by side: every world keeps its own managers, and each test builds and runs its world on its
// own thread. What a process has only one of is kept to the one collection below.

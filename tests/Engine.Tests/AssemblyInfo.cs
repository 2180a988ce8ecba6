// Each test keeps to its own world and engine context (the shared fixture resets into a fresh one), so test classes
// run side by side; those that change what the process has only once join the ProcessState collection.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

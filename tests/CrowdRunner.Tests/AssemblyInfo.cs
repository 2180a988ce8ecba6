// Tests that run the game in this process share the GameStatics collection (its libraries keep class-wide state) and
// those that swap the console join ProcessState; the rest, which run the app as a process of its own, run beside them.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

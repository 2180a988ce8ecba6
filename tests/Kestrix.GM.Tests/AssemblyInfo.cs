// The client keeps its state in class-wide statics (one per process): the classes that drive it in this process share
// the ClientStatics collection and run one at a time; the rest run beside them.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

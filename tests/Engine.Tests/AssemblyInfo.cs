// Test classes run in parallel: worlds keep their own state and log lines go to the sink of the test
// that set it. Classes that touch real process state share the "Process state" collection.

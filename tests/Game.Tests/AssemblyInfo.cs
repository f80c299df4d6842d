// Test classes run in parallel: singleton slots, the event hub, switches and sound output belong to
// each world, and log lines go to the sink of the test that set it. Classes that touch real process
// state (environment variables, the console, the current folder) share the "Process state" collection.

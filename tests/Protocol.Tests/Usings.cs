// Protocol tests share no state and may run in parallel.

-- The game's entry script, which the host runs first. A stand-in until the sample game's own start-up
-- script takes its place: it only declares the table the host looks for.
Startup = Startup or {}
return Startup
